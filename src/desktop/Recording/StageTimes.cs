using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Wishreel.Desktop.Recording;

/// <summary>
/// Where an export's time goes, stage by stage, summed over every thread that reports. The export
/// benchmark hands one in when asked to profile; without one the stages measure nothing.
/// </summary>
public sealed class StageTimes
{
    private readonly ConcurrentDictionary<string, StrongBox<long>> _ticks = new();

    public static long Now => Stopwatch.GetTimestamp();

    public void Add(string stage, long startedAt)
    {
        var box = _ticks.GetOrAdd(stage, static _ => new StrongBox<long>());
        Interlocked.Add(ref box.Value, Stopwatch.GetTimestamp() - startedAt);
    }

    /// <summary>Milliseconds per frame for each stage, by name.</summary>
    public string Summary(long frames)
    {
        frames = Math.Max(1, frames);
        return string.Join(' ', _ticks.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p =>
            $"{p.Key}={(p.Value.Value * 1000.0 / Stopwatch.Frequency / frames).ToString("0.00", CultureInfo.InvariantCulture)}"));
    }
}
