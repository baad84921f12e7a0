/*
 * Turns the app's metrics file, one JSON object per line, into records for the preview figures.
 * FrameFigures.From converts a single frames event, and both readers of the file rely on it.
 * Stretches picks the frames events whose scope has a given name, while Read first collects all
 * marks and scoped frames events and then pairs them up into one visit per tapped theme. That
 * pairing goes by position, so it depends on the order of events in the file.
 */
using System.Globalization;
using System.Text.Json;

namespace Wishreel.Bench.Preview;

/// <summary>The frames of one stretch of the app's metrics: spread, collections, stages and work besides drawing.</summary>
public sealed record FrameFigures(
    int Count, double P50, double P95, double P99, double Max, double FirstMs, int Gc, int Gc2, double GcPauseMs, double AllocKbPerFrame, double AllThreadsAllocKbPerFrame,
    int Uploads, double UploadMs, int Glyphs, int GlyphsAtOnce, double GlyphMs, int Shaped, double ShapeMs,
    double Step, double Render, double Present, double Swap, double CpuMsPerFrame, IReadOnlyList<string> Slowest)
{
    /// <summary>
    /// Needs every property it names, and GetProperty throws when one is missing; only
    /// cpu_ms_per_frame may be absent and then becomes NaN.
    /// </summary>
    public static FrameFigures From(JsonElement e)
    {
        var mean = e.GetProperty("mean_ms");
        // Flattens each slow frame to text for printing: {"ms":21.5,"step":3} becomes "ms=21.5
        // step=3". New properties show up without a change here.
        var slowest = e.GetProperty("slowest").EnumerateArray().Select(s =>
            string.Join(' ', s.EnumerateObject().Select(p => $"{p.Name}={p.Value.GetRawText()}"))).ToList();
        return new FrameFigures(
            e.GetProperty("count").GetInt32(), D(e, "p50_ms"), D(e, "p95_ms"), D(e, "p99_ms"), D(e, "max_ms"), D(e, "first_ms"),
            e.GetProperty("gc").GetInt32(), e.GetProperty("gc2").GetInt32(), D(e, "gc_pause_ms"), D(e, "alloc_kb_per_frame"), D(e, "alloc_all_threads_kb_per_frame"),
            e.GetProperty("uploads").GetInt32(), D(e, "upload_ms"), e.GetProperty("glyphs").GetInt32(), e.GetProperty("glyphs_at_once").GetInt32(), D(e, "glyph_ms"),
            e.GetProperty("shaped").GetInt32(), D(e, "shape_ms"),
            D(mean, "step"), D(mean, "render"), D(mean, "present"), D(mean, "swap"),
            e.TryGetProperty("cpu_ms_per_frame", out var cpu) ? cpu.GetDouble() : double.NaN, slowest);
    }

    private static double D(JsonElement e, string name) => e.GetProperty(name).GetDouble();
}

/// <summary>One tap on a theme: to its bundle being ready and to its preview playing, and the frames while it played.</summary>
public sealed record PreviewVisit(double TapToOpened, double TapToBundle, double TapToPlaying, FrameFigures Frames)
{
    /// <summary>The frames of every stretch marked <paramref name="mark"/>, in order.</summary>
    public static List<FrameFigures> Stretches(string metrics, string mark)
    {
        var stretches = new List<FrameFigures>();
        foreach (var line in File.ReadLines(metrics))
        {
            var e = JsonDocument.Parse(line).RootElement;
            // Frames events without a scope are passed over, as they belong to no marked stretch.
            if (e.GetProperty("event").GetString() == "frames" && e.TryGetProperty("scope", out var scope) && scope.GetString() == mark)
                stretches.Add(FrameFigures.From(e));
        }
        return stretches;
    }

    /// <summary>The visits in a metrics file, in the order the themes were tapped.</summary>
    public static List<PreviewVisit> Read(string metrics)
    {
        // Seconds is the time logged for the mark itself, Shown the separate shown_seconds value.
        // The two lists are read with the same index below, so the file must hold one scoped
        // frames event for each mark, in the same order.
        var marks = new List<(string Name, double Seconds, double Shown)>();
        var scoped = new List<JsonElement>();
        foreach (var line in File.ReadLines(metrics))
        {
            // The document is not disposed, because the elements kept in scoped still read from
            // its memory after the loop.
            var e = JsonDocument.Parse(line).RootElement;
            var kind = e.GetProperty("event").GetString();
            if (kind == "mark")
                marks.Add((e.GetProperty("name").GetString()!, e.GetProperty("seconds").GetDouble(), e.GetProperty("shown_seconds").GetDouble()));
            else if (kind == "frames" && e.TryGetProperty("scope", out _))
                scoped.Add(e);
        }
        var visits = new List<PreviewVisit>();
        for (int i = 0; i < marks.Count; i++)
        {
            if (marks[i].Name != "theme-tapped")
                continue;
            // Times become differences from the tap: tapped at 10.0, ready at 10.4 and shown at
            // 11.0 give 0.4 to the bundle and 1.0 to playing. A stage without a mark stays NaN.
            double tapped = marks[i].Seconds, opened = double.NaN, bundle = double.NaN;
            // Stops at the next tap, so a theme that did not play cannot take over the marks of
            // the one after it.
            for (int j = i + 1; j < marks.Count && marks[j].Name != "theme-tapped"; j++)
            {
                // The NaN test keeps the first such mark if it is logged more than once during a
                // visit.
                if (marks[j].Name == "theme-bundle-opened" && double.IsNaN(opened))
                    opened = marks[j].Seconds;
                if (marks[j].Name == "theme-bundle-ready" && double.IsNaN(bundle))
                    bundle = marks[j].Seconds;
                // Only this mark completes a visit. A tap without it adds nothing, and the caller
                // notices from the shorter list.
                if (marks[j].Name == "preview-playing")
                {
                    // Playing is when the first frame of the playing preview is on screen.
                    visits.Add(new PreviewVisit(opened - tapped, bundle - tapped, marks[j].Shown - tapped, FrameFigures.From(scoped[j])));
                    break;
                }
            }
        }
        return visits;
    }
}
