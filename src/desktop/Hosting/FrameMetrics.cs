using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Wishreel.Desktop.Hosting;

/// <summary>One drawn frame: its time by stage (milliseconds), and what happened in it besides drawing.</summary>
public readonly record struct FrameSample(
    double TotalMs,
    double StepMs,
    double RenderMs,
    double PresentMs,
    double SwapMs,
    int Collections,
    int Gen2Collections,
    double GcPauseMs,
    long AllocatedBytes,
    long AllThreadsAllocatedBytes,
    int Uploads,
    double UploadMs,
    int Glyphs,
    int GlyphsSentAtOnce,
    double GlyphMs,
    int Shaped,
    double ShapeMs);

/// <summary>
/// Start-up and frame-cost figures as JSON lines: when the main menu first showed, and at exit the
/// spread of frame times (input, step, drawing and the buffer swap; the frame-rate wait left out)
/// for the whole run and for the stretch after each mark, with collections, allocation, uploads
/// and glyph work, and the slowest frames stage by stage.
/// </summary>
public sealed class FrameMetrics(string path)
{
    private const int Capacity = 1 << 20;
    private const int SlowestShown = 5;

    private FrameSample[] _samples = new FrameSample[4096];
    private int _count;
    private bool _firstFrameSeen;
    private readonly List<(string Name, int FirstSample, TimeSpan Cpu)> _marks = [];
    private readonly List<(string Name, double Seconds)> _pending = [];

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
        Append(string.Create(CultureInfo.InvariantCulture,
            $"{{\"event\":\"first-frame\",\"scene\":\"MainMenu\",\"seconds\":{SinceStart():0.000}}}"));
    }

    /// <summary>The cost of one frame after the first main-menu frame.</summary>
    public void FrameCost(in FrameSample sample)
    {
        if (_firstFrameSeen && _count < Capacity)
        {
            if (_count == _samples.Length)
                Array.Resize(ref _samples, _samples.Length * 2);
            _samples[_count++] = sample;
        }
        FlushMarks();
    }

    /// <summary>A mark made in this frame was on screen when the frame was; its stretch begins with the next one.</summary>
    private void FlushMarks()
    {
        foreach (var (name, seconds) in _pending)
        {
            _marks.Add((name, _count, Process.GetCurrentProcess().TotalProcessorTime));
            Append(string.Create(CultureInfo.InvariantCulture,
                $"{{\"event\":\"mark\",\"name\":\"{name}\",\"seconds\":{seconds:0.000},\"shown_seconds\":{SinceStart():0.000}}}"));
        }
        _pending.Clear();
    }

    /// <summary>
    /// A named moment (seconds since the process started, and when the frame it was made in was on
    /// screen); frames after that frame are also summed up on their own.
    /// </summary>
    public void Mark(string name) => _pending.Add((name, SinceStart()));

    public void WriteSummary()
    {
        FlushMarks();
        var now = Process.GetCurrentProcess().TotalProcessorTime;
        WriteFrames(null, 0, _count, null);
        for (int i = 0; i < _marks.Count; i++)
        {
            bool last = i + 1 == _marks.Count;
            int end = last ? _count : _marks[i + 1].FirstSample;
            WriteFrames(_marks[i].Name, _marks[i].FirstSample, end, (last ? now : _marks[i + 1].Cpu) - _marks[i].Cpu);
        }
    }

    /// <summary><paramref name="cpu"/> is the whole process's processor time over the stretch, drawing threads included.</summary>
    private void WriteFrames(string? scope, int from, int to, TimeSpan? cpu)
    {
        var frames = _samples.AsSpan(from, Math.Max(0, to - from));
        var sorted = new double[frames.Length];
        for (int i = 0; i < frames.Length; i++)
            sorted[i] = frames[i].TotalMs;
        Array.Sort(sorted);
        int collections = 0, gen2 = 0, uploads = 0, glyphs = 0, glyphsAtOnce = 0, shaped = 0;
        double pause = 0, uploadMs = 0, glyphMs = 0, shapeMs = 0, step = 0, render = 0, present = 0, swap = 0;
        long allocated = 0, allocatedAll = 0;
        foreach (var f in frames)
        {
            collections += f.Collections;
            gen2 += f.Gen2Collections;
            pause += f.GcPauseMs;
            allocated += f.AllocatedBytes;
            allocatedAll += f.AllThreadsAllocatedBytes;
            uploads += f.Uploads;
            uploadMs += f.UploadMs;
            glyphs += f.Glyphs;
            glyphsAtOnce += f.GlyphsSentAtOnce;
            glyphMs += f.GlyphMs;
            shaped += f.Shaped;
            shapeMs += f.ShapeMs;
            step += f.StepMs;
            render += f.RenderMs;
            present += f.PresentMs;
            swap += f.SwapMs;
        }
        int n = Math.Max(1, frames.Length);
        var line = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        line.Append("{\"event\":\"frames\",");
        if (scope != null)
            line.Append(c, $"\"scope\":\"{scope}\",");
        line.Append(c, $"\"count\":{frames.Length},\"p50_ms\":{Percentile(sorted, 0.50):0.000},\"p95_ms\":{Percentile(sorted, 0.95):0.000},");
        line.Append(c, $"\"p99_ms\":{Percentile(sorted, 0.99):0.000},\"max_ms\":{(sorted.Length == 0 ? 0 : sorted[^1]):0.000},\"first_ms\":{(frames.Length == 0 ? 0 : frames[0].TotalMs):0.000},");
        line.Append(c, $"\"gc\":{collections},\"gc2\":{gen2},\"gc_pause_ms\":{pause:0.00},\"alloc_kb_per_frame\":{allocated / 1024.0 / n:0.0},\"alloc_all_threads_kb_per_frame\":{allocatedAll / 1024.0 / n:0.0},");
        line.Append(c, $"\"uploads\":{uploads},\"upload_ms\":{uploadMs:0.00},\"glyphs\":{glyphs},\"glyphs_at_once\":{glyphsAtOnce},\"glyph_ms\":{glyphMs:0.00},\"shaped\":{shaped},\"shape_ms\":{shapeMs:0.00},");
        if (cpu is { } spent)
            line.Append(c, $"\"cpu_ms_per_frame\":{spent.TotalMilliseconds / n:0.00},");
        line.Append(c, $"\"mean_ms\":{{\"step\":{step / n:0.00},\"render\":{render / n:0.00},\"present\":{present / n:0.00},\"swap\":{swap / n:0.00}}},");
        line.Append("\"slowest\":[");
        var all = _samples;
        var order = Enumerable.Range(0, frames.Length).OrderByDescending(i => all[from + i].TotalMs).Take(SlowestShown).ToList();
        for (int k = 0; k < order.Count; k++)
        {
            var f = frames[order[k]];
            if (k > 0)
                line.Append(',');
            line.Append(c, $"{{\"frame\":{order[k]},\"ms\":{f.TotalMs:0.00},\"step\":{f.StepMs:0.00},\"render\":{f.RenderMs:0.00},\"present\":{f.PresentMs:0.00},\"swap\":{f.SwapMs:0.00},");
            line.Append(c, $"\"gc\":{f.Collections},\"gc_pause_ms\":{f.GcPauseMs:0.00},\"alloc_kb\":{f.AllocatedBytes / 1024.0:0.0},\"uploads\":{f.Uploads},\"upload_ms\":{f.UploadMs:0.00},");
            line.Append(c, $"\"glyphs\":{f.Glyphs},\"glyph_ms\":{f.GlyphMs:0.00},\"shaped\":{f.Shaped},\"shape_ms\":{f.ShapeMs:0.00}}}");
        }
        line.Append("]}");
        Append(line.ToString());
    }

    /// <summary>Nearest-rank percentile; 0 for no samples.</summary>
    public static double Percentile(ReadOnlySpan<double> sorted, double p)
    {
        if (sorted.Length == 0)
            return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    private void Append(string line)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.AppendAllText(path, line + "\n");
    }
}
