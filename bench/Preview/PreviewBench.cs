/*
 * Measures previews by running the app twice over the same themes with one shared data folder. The
 * first launch fills the cache and gives the server times; the second must follow it, as it reads
 * that cache and supplies the playback and scrolling figures. Launch writes a drive script, runs
 * the app with it and reads the visits back from the metrics file. Themes and visits are matched
 * by index alone, so the tap order in the script has to equal the order of the theme list. The
 * Print methods then report per theme, per category and in total.
 */
using System.Diagnostics;
using System.Globalization;

namespace Wishreel.Bench.Preview;

/// <summary>
/// Every theme's preview in the real window at 540 x 960: a tap on its tile to its playing
/// preview, first from the loopback content server (nothing cached) and then from the cache, and
/// the frames of the cached preview while it plays: spread, collections and what the renderer did
/// besides drawing. One app run goes through all themes each time.
/// </summary>
public static class PreviewBench
{
    /// <summary>
    /// Milliseconds allowed for a 99th percentile frame time. It is tested as !(x &lt; Budget), so
    /// exactly 20.0 counts as over, and NaN would too.
    /// </summary>
    private const double Budget = 20.0;

    public static int Run(string app, string contentSources, string[] args)
    {
        // Comes back in catalogue order whatever order --theme names them in, and is never empty,
        // because From throws when nothing matches.
        var themes = PreviewThemes.From(contentSources, Arg(args, "--theme"));
        double seconds = double.Parse(Arg(args, "--seconds") ?? "10", CultureInfo.InvariantCulture);
        bool profile = args.Contains("--profile");
        var folder = Directory.CreateTempSubdirectory("wishreel-bench-preview-").FullName;
        try
        {
            // Both launches get this same folder; a separate one for the second would make it
            // download everything again.
            var data = Path.Combine(folder, "data");
            // The first run only opens each theme once, to measure the download; the second plays them from the cache.
            var server = Launch(app, data, contentSources, folder, themes, firstRun: true, seconds: 1.5);
            var cached = Launch(app, data, contentSources, folder, themes, firstRun: false, seconds: seconds, scrolls: true);
            var c = CultureInfo.InvariantCulture;
            // Launch has already checked that each list holds one visit per theme, so i means the
            // same theme in all three.
            for (int i = 0; i < themes.Count; i++)
            {
                var s = server[i];
                var f = cached[i];
                Console.WriteLine(string.Create(c,
                    $"case=preview theme={themes[i].Bundle} tap_to_playing_server_s={s.TapToPlaying:0.000} tap_to_playing_cache_s={f.TapToPlaying:0.000} frame_p50_ms={f.Frames.P50:0.00} frame_p95_ms={f.Frames.P95:0.00} frame_p99_ms={f.Frames.P99:0.00} frame_max_ms={f.Frames.Max:0.00} gc={f.Frames.Gc} gc2={f.Frames.Gc2} frames={f.Frames.Count}"));
                if (profile)
                    PrintProfile(themes[i].Bundle, s, f);
            }
            PrintSummary(themes, server, cached);
            // Only the second launch scrolls the lists, so its metrics file is the one to read;
            // the name has to match the one Launch chooses.
            PrintScrolls(themes, Path.Combine(folder, "second.jsonl"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Stage times between marks are found by subtraction: a bundle ready 0.400 s after the tap and
    /// a preview playing at 0.950 s give bundle_to_playing 0.550. A mark that was not logged shows
    /// as NaN.
    /// </summary>
    private static void PrintProfile(string theme, PreviewVisit server, PreviewVisit cached)
    {
        var c = CultureInfo.InvariantCulture;
        var f = cached.Frames;
        Console.WriteLine(string.Create(c,
            $"profile={theme} tap_to_bundle_open_server_s={server.TapToOpened:0.000} tap_to_bundle_open_cache_s={cached.TapToOpened:0.000} tap_to_song_and_bundle_cache_s={cached.TapToBundle:0.000} bundle_to_playing_cache_s={cached.TapToPlaying - cached.TapToBundle:0.000} first_frame_ms={f.FirstMs:0.00} " +
            $"cpu_ms_per_frame={f.CpuMsPerFrame:0.00} mean_ms: step={f.Step:0.00} render={f.Render:0.00} present={f.Present:0.00} swap={f.Swap:0.00} alloc_kb_per_frame={f.AllocKbPerFrame:0.0} alloc_all_threads_kb_per_frame={f.AllThreadsAllocKbPerFrame:0.0} gc_pause_ms={f.GcPauseMs:0.00} " +
            $"uploads={f.Uploads} upload_ms={f.UploadMs:0.00} glyphs={f.Glyphs} glyphs_sent_at_once={f.GlyphsAtOnce} glyph_ms={f.GlyphMs:0.00} shaped={f.Shaped} shape_ms={f.ShapeMs:0.00}"));
        foreach (var slow in f.Slowest)
            Console.WriteLine($"  slow {slow}");
    }

    /// <summary>Each category's theme list while the wheel scrolls it down and up again.</summary>
    private static void PrintScrolls(IReadOnlyList<PreviewTheme> themes, string metrics)
    {
        var c = CultureInfo.InvariantCulture;
        // Categories in order of first appearance, the same expression DriveScript uses to scroll
        // them, so stretch i belongs to category i.
        var categories = themes.Select(t => t.CategoryButton).Distinct().ToList();
        var stretches = PreviewVisit.Stretches(metrics, "list-scroll");
        for (int i = 0; i < Math.Min(categories.Count, stretches.Count); i++)
        {
            var f = stretches[i];
            // Counts the themes chosen for this run in the category, not the tiles seen on screen.
            int tiles = themes.Count(t => t.CategoryButton == categories[i]);
            Console.WriteLine(string.Create(c,
                $"case=list-scroll category={categories[i]} tiles={tiles} frame_p50_ms={f.P50:0.00} frame_p95_ms={f.P95:0.00} frame_p99_ms={f.P99:0.00} frame_max_ms={f.Max:0.00} gc={f.Gc} frames={f.Count}"));
        }
        // Max would throw on an empty list, so the summary is left out when no stretch was logged.
        if (stretches.Count > 0)
        {
            var worst = stretches.Max(f => f.P99);
            Console.WriteLine(string.Create(c, $"case=list-scroll-summary lists={stretches.Count} worst_p99_ms={worst:0.00} lists_p99_over_{Budget:0}ms={stretches.Count(f => !(f.P99 < Budget))}"));
        }
    }

    private static void PrintSummary(IReadOnlyList<PreviewTheme> themes, IReadOnlyList<PreviewVisit> server, IReadOnlyList<PreviewVisit> cached)
    {
        var c = CultureInfo.InvariantCulture;
        // Sorts indexes and not visits, so that a theme's name can still be found for its figures;
        // order[0] is the theme with the worst 99th percentile.
        var order = Enumerable.Range(0, themes.Count).OrderByDescending(i => cached[i].Frames.P99).ToList();
        var heaviest = string.Join(',', order.Take(3).Select(i => string.Create(c, $"{themes[i].Bundle}:{cached[i].Frames.P99:0.0}")));
        int over = cached.Count(v => !(v.Frames.P99 < Budget));
        Console.WriteLine(string.Create(c,
            $"case=preview-summary themes={themes.Count} worst_p99_ms={cached[order[0]].Frames.P99:0.00} themes_p99_over_{Budget:0}ms={over} heaviest={heaviest} " +
            $"gc_during_playback={cached.Sum(v => v.Frames.Gc)} gc2_during_playback={cached.Sum(v => v.Frames.Gc2)} " +
            $"tap_to_playing_server_s_median={Median(server.Select(v => v.TapToPlaying))} tap_to_playing_server_s_max={server.Max(v => v.TapToPlaying):0.000} " +
            $"tap_to_playing_cache_s_median={Median(cached.Select(v => v.TapToPlaying))} tap_to_playing_cache_s_max={cached.Max(v => v.TapToPlaying):0.000} window=540x960"));
    }

    /// <summary>
    /// One run of the app through all themes. The firstRun flag picks the file names, so the two
    /// runs keep their scripts and metrics apart in the shared folder, and it tells the script to
    /// press the accept button.
    /// </summary>
    private static List<PreviewVisit> Launch(string app, string data, string sources, string folder, IReadOnlyList<PreviewTheme> themes, bool firstRun, double seconds, bool scrolls = false)
    {
        var metrics = Path.Combine(folder, firstRun ? "first.jsonl" : "second.jsonl");
        var drive = Path.Combine(folder, firstRun ? "first.drive" : "second.drive");
        File.WriteAllLines(drive, PreviewThemes.DriveScript(themes, firstRun, seconds, scrolls));
        // Time limit in seconds: a base for starting, 15 per theme on top of its playing time, and
        // 12 for each of the seven categories when scrolling. Thirty themes at 10 s with scrolling
        // get 120 + 30 * 25 + 84 = 954. Longer waits in the drive script need a larger limit here.
        int limit = (int)(120 + themes.Count * (seconds + 15) + (scrolls ? 7 * 12 : 0));
        AppRun.RunOrThrow(app, ["--data-dir", data, "--drive", drive, "--metrics", metrics], sources, TimeSpan.FromSeconds(limit), "preview run");
        var visits = PreviewVisit.Read(metrics);
        // One missing visit would shift all later figures onto the wrong themes, so the run fails
        // instead.
        if (visits.Count != themes.Count)
            throw new InvalidOperationException($"{visits.Count} previews played, not {themes.Count}");
        return visits;
    }

    /// <summary>
    /// Leaves out NaN and infinity, then takes the upper middle value: 1, 2, 3, 4 gives 3. With
    /// nothing left it prints "nan".
    /// </summary>
    private static string Median(IEnumerable<double> values)
    {
        var v = values.Where(double.IsFinite).Order().ToList();
        return v.Count == 0 ? "nan" : v[v.Count / 2].ToString("0.000", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Null when the name is absent or is the last argument, which lets the caller's default apply.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
