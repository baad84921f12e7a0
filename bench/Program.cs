/*
 * Starts the benchmark named by a word in the arguments, or measures the main menu when none is
 * named. For the menu, Main calls Launch several times; each call runs the app with a short drive
 * script in a fresh folder and reads three figures from its metrics file. Main then takes the
 * median of each figure and prints them as one line of key=value pairs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Wishreel.Bench;

/// <summary>
/// Prints the app's figures: launch to the first main-menu frame, and the main menu's frame time
/// in the real window. Runs the built app under the caller's display with a drive script.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The word may stand anywhere among the arguments, even as an option's value, and must
        // match whole. The tests run from top to bottom and the first match wins, so "record
        // render" runs the record benchmark.
        if (args.Contains("record"))
            return Record.RecordBench.Run(args);
        if (args.Contains("backend"))
            return Backend.BackendBench.Run(args);
        if (args.Contains("psnr"))
            return Pictures.PictureBench.Run(args);
        if (args.Contains("render"))
            return Render.RenderBench.Run(args);
        if (args.Contains("shapes"))
            return Shapes.ShapeBench.Run(args);
        if (args.Contains("export"))
            return Export.ExportBench.Run(args);
        if (args.Contains("photo"))
            return Photos.PhotoBench.Run();
        if (args.Contains("content"))
            return Content.ContentBench.Run(args);
        if (args.Contains("music"))
            return Music.MusicBench.Run(args);
        // Required only from here on; the benchmarks above are started without this check.
        var app = Arg(args, "--app") ?? throw new ArgumentException("--app PATH is required");
        // The content folder comes from --content, then from the environment variable, then from
        // "content" under the current directory.
        if (args.Contains("editor"))
            return Editor.EditorBench.Run(app, Arg(args, "--content") ?? Environment.GetEnvironmentVariable("WISHREEL_CONTENT_SOURCES") ?? "content", args);
        if (args.Contains("preview"))
            return Preview.PreviewBench.Run(app, Arg(args, "--content") ?? Environment.GetEnvironmentVariable("WISHREEL_CONTENT_SOURCES") ?? "content", args);
        // With --runs 0 nothing is launched and the medians print as NaN.
        int runs = int.Parse(Arg(args, "--runs") ?? "3", CultureInfo.InvariantCulture);
        var firstFrames = new List<double>();
        var p50s = new List<double>();
        var p99s = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var (first, p50, p99) = Launch(app);
            firstFrames.Add(first);
            p50s.Add(p50);
            p99s.Add(p99);
        }
        // Each median is taken on its own, so the three figures may come from different runs.
        Console.WriteLine(Line("main-menu",
            ("launch_to_first_menu_frame_s", Median(firstFrames).ToString("0.000", CultureInfo.InvariantCulture)),
            ("menu_frame_p50_ms", Median(p50s).ToString("0.00", CultureInfo.InvariantCulture)),
            ("menu_frame_p99_ms", Median(p99s).ToString("0.00", CultureInfo.InvariantCulture)),
            ("runs", runs.ToString(CultureInfo.InvariantCulture))));
        return 0;
    }

    private static (double First, double P50, double P99) Launch(string app)
    {
        // A new folder for each launch, so that no run starts with data left by the one before.
        var folder = Directory.CreateTempSubdirectory("wishreel-bench-").FullName;
        try
        {
            var metrics = Path.Combine(folder, "metrics.jsonl");
            var drive = Path.Combine(folder, "drive.txt");
            // The six seconds after the menu appears are there to collect frames; a shorter wait
            // leaves fewer for the percentiles.
            File.WriteAllLines(drive, ["wait-until CanvMainMenu/Panel 30", "wait 6", "quit"]);
            AppRun.RunOrThrow(app, ["--data-dir", Path.Combine(folder, "data"), "--drive", drive, "--metrics", metrics], null, TimeSpan.FromSeconds(120), "benchmark run");
            // NaN marks a figure whose event was not logged; Median leaves it out.
            double first = double.NaN, p50 = double.NaN, p99 = double.NaN;
            foreach (var line in File.ReadLines(metrics))
            {
                using var doc = JsonDocument.Parse(line);
                var e = doc.RootElement;
                // Other events are ignored. If an event comes more than once, the last one counts.
                switch (e.GetProperty("event").GetString())
                {
                    case "first-frame":
                        first = e.GetProperty("seconds").GetDouble();
                        break;
                    case "frames":
                        p50 = e.GetProperty("p50_ms").GetDouble();
                        p99 = e.GetProperty("p99_ms").GetDouble();
                        break;
                }
            }
            return (first, p50, p99);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Line(string name, params (string Key, string Value)[] fields) =>
        $"case={name} " + string.Join(' ', fields.Select(f => $"{f.Key}={f.Value}"));

    /// <summary>
    /// Takes the upper middle value of an even count, so 1, 2, 3, 4 gives 3, and NaN when no finite
    /// value is left.
    /// </summary>
    private static double Median(List<double> values)
    {
        var v = values.Where(double.IsFinite).OrderBy(x => x).ToList();
        return v.Count == 0 ? double.NaN : v[v.Count / 2];
    }

    /// <summary>
    /// Name and value must be two separate arguments: "--runs 5" gives "5", while "--runs=5" is not
    /// found and gives null.
    /// </summary>
    internal static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
