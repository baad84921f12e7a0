using System.Diagnostics;

namespace Wishreel.Platform.Recording;

/// <summary>Stamps what a recording captures. Recordings pace themselves by it when the machine keeps up.</summary>
public interface IRecordingClock
{
    /// <summary>Seconds since the clock was made.</summary>
    double Seconds { get; }
}

/// <summary>A wall clock started when it is made.</summary>
public sealed class RealtimeClock : IRecordingClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}
