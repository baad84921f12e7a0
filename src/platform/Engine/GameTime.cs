namespace Wishreel.Platform.Engine;

/// <summary>
/// The game's clocks. The host passes each frame's real duration in; scaled time is that times
/// <see cref="TimeScale"/>, so a scale of 0 freezes waits, animations and fixed steps.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds of scaled time in the current frame.</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start-up.</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    /// <summary>The fixed step length; it reads the same whatever the time scale.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time that fixed steps have covered.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Longest scaled span one frame may hand to fixed steps, so a stall does not snowball.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public long FrameCount { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    internal double FixedAccumulator { get; set; }
}
