using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Animation;

public enum WrapMode
{
    /// <summary>Stops at the end, holding the last frame.</summary>
    Hold,
    Loop,

    /// <summary>Stops at the end and goes back to the first frame.</summary>
    Once,
}

/// <summary>
/// Plays a clip on its object's tree on scaled game time (a time scale of 0 holds it), evaluated
/// each frame. The shared engine of <see cref="Timeline"/> and <see cref="AnimationPlayer"/>.
/// </summary>
public abstract class ClipPlayback : Component
{
    private double _time;

    public WrapMode Wrap { get; set; } = WrapMode.Hold;
    public bool PlayOnEnable { get; set; }

    /// <summary>Goes back to the first frame on each enable, so a screen shown again starts fresh.</summary>
    public bool RewindOnEnable { get; set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip; setting it evaluates the clip there.</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = Math.Max(0, value);
            Evaluate();
        }
    }

    protected abstract AnimationClip? CurrentClip { get; }

    public double Duration => CurrentClip?.Length ?? 0;

    protected void StartPlaying()
    {
        _time = 0;
        IsPlaying = true;
        Evaluate();
    }

    public void Pause() => IsPlaying = false;

    public void Resume() => IsPlaying = CurrentClip != null;

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _time = 0;
    }

    public void Evaluate() => CurrentClip?.Evaluate(Owner, (float)_time);

    protected override void OnEnabled()
    {
        if (PlayOnEnable)
            StartPlaying();
        else if (RewindOnEnable)
        {
            Stop();
            Evaluate();
        }
    }

    protected override void OnFrame()
    {
        if (!IsPlaying || CurrentClip is not { } clip)
            return;
        _time += Game.Time.DeltaTime;
        if (_time >= clip.Length)
        {
            switch (Wrap)
            {
                case WrapMode.Loop when clip.Length > 0:
                    _time %= clip.Length;
                    break;
                case WrapMode.Once:
                    _time = clip.Length;
                    clip.Evaluate(Owner, (float)_time);
                    Stop();
                    return;
                default:
                    _time = clip.Length;
                    IsPlaying = false;
                    break;
            }
        }
        clip.Evaluate(Owner, (float)_time);
    }
}

/// <summary>The timeline of a template or a screen: one clip, played, stopped and scrubbed.</summary>
public sealed class Timeline : ClipPlayback
{
    public AnimationClip? Clip { get; set; }

    /// <summary>The clip as text: what a scene document stores, since it cannot hold the clip itself.</summary>
    public string ClipData
    {
        get => Clip == null ? "" : ClipCodec.Write(Clip);
        set => Clip = string.IsNullOrEmpty(value) ? null : ClipCodec.Read(value);
    }

    protected override AnimationClip? CurrentClip => Clip;

    public void Play() => StartPlaying();
}

/// <summary>The animation component: named clips, one playing at a time.</summary>
public sealed class AnimationPlayer : ClipPlayback
{
    private AnimationClip? _current;

    public List<AnimationClip> Clips { get; set; } = [];

    /// <summary>The clip played by <see cref="Play()"/> and on enable.</summary>
    public AnimationClip? DefaultClip { get; set; }

    /// <summary>The clips as text, for scene documents; the default clip is the first of them.</summary>
    public string ClipsData
    {
        get => ClipCodec.WriteAll(DefaultClip != null && !Clips.Contains(DefaultClip) ? [DefaultClip, .. Clips] : Clips);
        set
        {
            Clips = string.IsNullOrEmpty(value) ? [] : ClipCodec.ReadAll(value);
            DefaultClip = Clips.FirstOrDefault();
        }
    }

    protected override AnimationClip? CurrentClip => _current ?? DefaultClip;

    public void Play()
    {
        _current = DefaultClip ?? Clips.FirstOrDefault();
        StartPlaying();
    }

    public bool Play(string clipName)
    {
        var clip = Clips.FirstOrDefault(c => c.Name == clipName);
        if (clip == null)
            return false;
        _current = clip;
        StartPlaying();
        return true;
    }

    public AnimationClip? this[string name] => Clips.FirstOrDefault(c => c.Name == name);
}
