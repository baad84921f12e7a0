using System.Numerics;
using Wishreel.Platform.Animation;

namespace Wishreel.Content.Themes;

/// <summary>
/// The entrances that tell a story in turns, and the way out: a card flipping over, a page
/// turning on its left edge, a slideshow picture shown large that cross-fades over the one
/// before and then settles into its place, and a fade out for what leaves before the end
/// (the numbers of a countdown).
/// </summary>
public static class SequenceMotion
{
    public static readonly string[] Kinds = ["flip", "turn", "slide"];

    /// <summary>Seconds a slideshow picture takes to settle from the centre into its place.</summary>
    public const float Settle = 0.9f;

    /// <summary>Seconds a slideshow picture takes to cross-fade in over the one before.</summary>
    public const float CrossFade = 0.7f;

    public static bool Handles(string from) => Kinds.Contains(from);

    /// <summary>The tracks that bring the thing in; its pictures' fade is the caller's, with <see cref="FadeIn"/>.</summary>
    public static IEnumerable<AnimationTrack> Enter(ThemeStage stage, PlacedSource p, string path, EnterSource e)
    {
        var home = stage.World(p.X, p.Y);
        var ease = Enum.Parse<Easing>(e.Ease);
        float end = e.At + e.Dur;
        switch (e.From)
        {
            case "flip":
                // Edge-on first, then face on: a card turned over about its upright axis.
                yield return new RotationTrack(path, new(0, new(0, 90, 0)), new(e.At, new(0, 90, 0)), new(end, Vector3.Zero, ease));
                break;
            case "turn":
                // About the left edge: the centre keeps the edge where it is while the page swings flat.
                float half = stage.Units((p as PhotoSlot)?.W ?? 400) / 2;
                var edge = home - new Vector3(half, 0, 0);
                var turns = new List<Key<Vector3>> { new(0, new(0, -95, 0)), new(e.At, new(0, -95, 0)) };
                var places = new List<Key<Vector3>> { new(0, edge), new(e.At, edge) };
                for (int k = 1; k <= 8; k++)
                {
                    float f = Ease.Apply(ease, k / 8f);
                    float angle = -95 * (1 - f);
                    float t = e.At + e.Dur * k / 8f;
                    turns.Add(new(t, new(0, angle, 0)));
                    places.Add(new(t, edge + new Vector3(half * MathF.Cos(angle * MathF.PI / 180), 0, 0)));
                }
                yield return new RotationTrack(path, [.. turns]);
                yield return new PositionTrack(path, [.. places]);
                break;
            case "slide":
                var centre = stage.World(stage.Theme.Width / 2, stage.Theme.Height / 2);
                var slot = p as PhotoSlot;
                float big = slot == null ? 1.6f : Math.Min(stage.Theme.Width * 0.86f / slot.W, stage.Theme.Height * 0.74f / slot.H);
                float hold = Math.Max(e.At + CrossFade, end - Settle);
                yield return new PositionTrack(path, new(0, centre), new(e.At, centre), new(hold, centre), new(end, home, Easing.EaseInOut));
                // A slow push-in while it is shown large, as a slideshow does.
                yield return new ScaleTrack(path, new(0, new(big * 0.94f, big * 0.94f, 1)), new(e.At, new(big * 0.94f, big * 0.94f, 1)),
                    new(hold, new(big, big, 1)), new(end, new Vector3(p.Scale, p.Scale, 1), Easing.EaseInOut));
                break;
        }
    }

    /// <summary>Seconds the pictures take to show for an entrance of this kind.</summary>
    public static float FadeIn(EnterSource e) => e.From switch
    {
        "slide" => Math.Min(e.Dur, CrossFade),
        "flip" or "turn" => Math.Min(e.Dur, 0.15f),
        _ => Math.Min(e.Dur, e.From == "fade" ? e.Dur : 0.35f),
    };

    /// <summary>The pictures' alpha keys: in with the entrance, out with the exit.</summary>
    public static Key<float>[] Alpha(EnterSource? enter, ExitSource? exit)
    {
        var keys = new List<Key<float>>();
        if (enter != null)
        {
            keys.Add(new(0, 0));
            keys.Add(new(enter.At, 0));
            keys.Add(new(enter.At + FadeIn(enter), 1, Easing.EaseOut));
        }
        else
        {
            keys.Add(new(0, 1));
        }
        if (exit != null)
        {
            keys.Add(new(exit.At, 1));
            keys.Add(new(exit.At + exit.Dur, 0, Easing.EaseIn));
        }
        return [.. keys];
    }

    /// <summary>What leaves grows a little as it fades, as a countdown's number does.</summary>
    public static IEnumerable<AnimationTrack> Exit(string motionPath, ExitSource x)
    {
        if (x.Grow != 1)
            yield return new ScaleTrack(motionPath, new(0, Vector3.One), new(x.At, Vector3.One), new(x.At + x.Dur, new(x.Grow, x.Grow, 1), Easing.EaseIn));
    }
}
