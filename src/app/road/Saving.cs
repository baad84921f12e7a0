using Wishreel.App.Recording;

namespace Wishreel.App.Road;

/// <summary>A save under way: the recorder, and its failure once it fails.</summary>
public sealed class Saving
{
    public Saving(ReplayCam replay)
    {
        Replay = replay;
        replay.RecordingFailed += m => Failure = m;
    }

    public ReplayCam Replay { get; }

    public string? Failure { get; private set; }

    public bool Started => ReplayCam.isRecStart || Failure != null;

    public bool Finished => Replay.IsFileReady || Failure != null;

    /// <summary>The share of the video recorded so far.</summary>
    public double Share => Replay.MaxRecordTimeSec > 0 ? Math.Clamp(Replay.seconds / Replay.MaxRecordTimeSec, 0, 1) : 0;

    /// <summary>The finished file's path.</summary>
    public string Recorded => Replay.strpath;
}
