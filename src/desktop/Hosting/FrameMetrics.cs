using System.Diagnostics;
using System.Globalization;

namespace Wishreel.Desktop.Hosting;

/// <summary>
/// Start-up and frame-cost figures as JSON lines: when the main menu first showed, and at exit the
/// spread of CPU time per frame (step, draw and blit; the frame-rate wait left out).
/// </summary>
public sealed class FrameMetrics(string path)
{
    private const int Capacity = 1 << 20;

    private double[] _samples = new double[4096];
    private int _count;
    private bool _firstFrameSeen;
    private readonly List<(string Name, int FirstSample)> _marks = [];

    public bool Counting => _firstFrameSeen;

    private bool _windowFrameSeen;

    /// <summary>Call after any frame the window shows, the first-start screen's included.</summary>
    public void WindowFrameDrawn()
    {
        if (_windowFrameSeen)
            return;
        _windowFrameSeen = true;
        Moment("window-frame");
    }

    /// <summary>A moment of the start, as seconds since the process started.</summary>
    public void Moment(string name) =>
        Append(string.Create(CultureInfo.InvariantCulture,
            $"{{\"event\":\"{name}\",\"seconds\":{(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000}}}"));

    /// <summary>Call after each drawn frame with the active scene's name.</summary>
    public void FrameDrawn(string sceneName)
    {
        WindowFrameDrawn();
        if (_firstFrameSeen || sceneName != "MainMenu")
            return;
        _firstFrameSeen = true;
        var seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Append(string.Create(CultureInfo.InvariantCulture,
            $"{{\"event\":\"first-frame\",\"scene\":\"MainMenu\",\"seconds\":{seconds:0.000}}}"));
    }

    /// <summary>The CPU cost of one frame after the first main-menu frame.</summary>
    public void FrameCost(double milliseconds)
    {
        if (!_firstFrameSeen || _count >= Capacity)
            return;
        if (_count == _samples.Length)
            Array.Resize(ref _samples, _samples.Length * 2);
        _samples[_count++] = milliseconds;
    }

    /// <summary>A named moment (seconds since the process started); frames after it are also summed up on their own.</summary>
    public void Mark(string name)
    {
        var seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        _marks.Add((name, _count));
        Append(string.Create(CultureInfo.InvariantCulture, $"{{\"event\":\"mark\",\"name\":\"{name}\",\"seconds\":{seconds:0.000}}}"));
    }

    public void WriteSummary()
    {
        WriteFrames(null, 0, _count);
        for (int i = 0; i < _marks.Count; i++)
        {
            int end = i + 1 < _marks.Count ? _marks[i + 1].FirstSample : _count;
            WriteFrames(_marks[i].Name, _marks[i].FirstSample, end);
        }
    }

    private void WriteFrames(string? scope, int from, int to)
    {
        var sorted = _samples.AsSpan(from, Math.Max(0, to - from)).ToArray();
        Array.Sort(sorted);
        var scopeField = scope == null ? "" : $"\"scope\":\"{scope}\",";
        Append(string.Create(CultureInfo.InvariantCulture,
            $"{{\"event\":\"frames\",{scopeField}\"count\":{sorted.Length},\"p50_ms\":{Percentile(sorted, 0.50):0.000},\"p99_ms\":{Percentile(sorted, 0.99):0.000}}}"));
    }

    /// <summary>Nearest-rank percentile; 0 for no samples.</summary>
    public static double Percentile(ReadOnlySpan<double> sorted, double p)
    {
        if (sorted.Length == 0)
            return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private void Append(string line)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.AppendAllText(path, line + "\n");
    }
}
