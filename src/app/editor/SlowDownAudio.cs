using Wishreel.Platform.Animation;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Editor;

/// <summary>
/// Fades a theme's music out towards the end of its timeline, so the video does not end on a
/// cut: from <see cref="duration"/> on, the volume falls by about 0.4 a second.
/// </summary>
public sealed class SlowDownAudio : Component
{
    private const double EndTrim = 2.3;
    private const float FallPerSecond = 0.4f;

    public SceneObject? timeline;
    public float slowTime;
    public Timeline? pd;
    public float duration;
    public float volume = 1;

    protected override void OnEnabled()
    {
        pd = timeline?.GetComponent<Timeline>();
        if (pd != null)
            duration = MathF.Floor((float)pd.Duration - (float)EndTrim) - slowTime;
    }

    protected override void OnFrame() => StartRoutine(FadeStep());

    private IEnumerator<Wait> FadeStep()
    {
        yield return Wait.Seconds(0.1);
        if (pd == null || GetComponent<AudioSource>() is not { } source)
            yield break;
        float time = (float)pd.Time;
        if (time >= duration && time != (float)pd.Duration - (float)EndTrim)
            source.Volume = Math.Max(0, source.Volume - FallPerSecond * Game.Time.DeltaTime);
    }
}
