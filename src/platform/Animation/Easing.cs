/*
 * Shapes the progress between two animation keys: KeyedTrack.Sample passes the later key's easing
 * to Ease.Apply and interpolates with the result. BackOut and ElasticOut go past 1 on the way, so
 * interpolation must tolerate that.
 */
namespace Wishreel.Platform.Animation;

public enum Easing
{
    Linear,
    Step,
    EaseIn,
    EaseOut,
    EaseInOut,
    BackOut,
    ElasticOut,
    BounceOut,
}

public static class Ease
{
    /// <summary>Maps progress 0..1 through the curve.</summary>
    public static float Apply(Easing easing, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (easing)
        {
            case Easing.Step: return t < 1f ? 0f : 1f;
            case Easing.EaseIn: return t * t * t;
            case Easing.EaseOut: { var u = 1 - t; return 1 - u * u * u; }
            case Easing.EaseInOut: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Easing.BackOut:
            {
                const float c1 = 1.70158f, c3 = c1 + 1;
                // Overshoots before settling: t = 0.5 gives about 1.088.
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            }
            case Easing.ElasticOut:
                // The ends are returned as they are because the formula at t = 1 gives about
                // 1.0005, not 1.
                return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Easing.BounceOut:
            {
                const float n = 7.5625f, d = 2.75f;
                // The first arc reaches 1 at t = 1 / 2.75; later arcs dip to 0.75, 0.9375 and
                // 0.984375.
                if (t < 1 / d) return n * t * t;
                if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                if (t < 2.5 / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                t -= 2.625f / d;
                return n * t * t + 0.984375f;
            }
            default: return t;
        }
    }
}
