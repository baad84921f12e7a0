using System.Diagnostics;
using System.Globalization;
using Wishreel.Content.Build;
using Wishreel.Desktop.Render;
using Wishreel.Platform.Logging;

namespace Wishreel.Bench.Render;

/// <summary>
/// A guest list of many rows through `render --batch`, as a user runs it: one line per quality with
/// the total time, videos a minute and each row's mean time. The content is built before the clock
/// starts; the load average at the start says how busy the machine was.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        var app = Arg(args, "--app") ?? throw new ArgumentException("--app PATH is required");
        var sources = Path.GetFullPath(Arg(args, "--content") ?? "content");
        int rows = int.Parse(Arg(args, "--rows") ?? "100", CultureInfo.InvariantCulture);
        var theme = Arg(args, "--theme") ?? "bday0";
        var jobs = Arg(args, "--jobs");
        var qualities = Arg(args, "--quality") is { } q ? [q] : new[] { "sd", "hd" };
        bool keep = args.Contains("--keep");
        var work = Directory.CreateTempSubdirectory("wishreel-render-bench-").FullName;
        try
        {
            var bundles = Prepare(sources, work);
            var csv = Path.Combine(work, "guests.csv");
            File.WriteAllLines(csv, ["name,photo1", .. Enumerable.Range(1, rows).Select(i => $"Guest {i},photo.jpg")]);
            foreach (var quality in qualities)
                Console.WriteLine(Batch(app, sources, bundles, csv, Path.Combine(work, "out-" + quality), theme, quality, jobs, rows));
            if (keep)
                Console.WriteLine($"kept {work}");
            return 0;
        }
        finally
        {
            if (!keep)
            {
                try
                {
                    Directory.Delete(work, recursive: true);
                }
                catch (IOException) { }
            }
        }
    }

    /// <summary>Builds the content into <paramref name="work"/> before any clock starts and puts the sample photo beside it; the bundles' address.</summary>
    internal static string Prepare(string sources, string work)
    {
        using (var log = new Logger(Path.Combine(work, "content.log"), toConsole: false))
        {
            var builder = new ContentBuilder(sources, Path.Combine(work, "served"), log);
            builder.Build();
            File.WriteAllText(Path.Combine(work, "bundles"), new Uri(builder.BundlesFolder).AbsoluteUri);
        }
        File.Copy(Path.Combine(Path.GetDirectoryName(sources)!, "samples", "photo.jpg"), Path.Combine(work, "photo.jpg"));
        return File.ReadAllText(Path.Combine(work, "bundles"));
    }

    internal static string Batch(string app, string sources, string bundles, string csv, string outDir, string theme, string quality, string? jobs, int rows)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var args = new List<string> { app, "render", "--theme", theme, "--batch", csv, "--out-dir", outDir, "--quality", quality, "--bundles", bundles, "--quiet",
            "--data-dir", Path.Combine(Path.GetDirectoryName(csv)!, "data") };
        if (jobs != null)
            args.AddRange(["--jobs", jobs]);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["WISHREEL_CONTENT_SOURCES"] = sources;
        string load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        double total = watch.Elapsed.TotalSeconds;
        var report = File.ReadAllLines(Path.Combine(outDir, BatchRun.ReportName((0, 1)))).Skip(1).Select(l => Csv.Parse(l)[0]).ToList();
        var done = report.Where(r => r[4] == "done").ToList();
        double rowMean = done.Count > 0 ? done.Average(r => double.Parse(r[3], CultureInfo.InvariantCulture)) : 0;
        string F(double v, string format = "0.0") => v.ToString(format, CultureInfo.InvariantCulture);
        var line = $"render theme={theme} quality={quality} rows={rows} jobs={jobs ?? RenderOptions.DefaultJobs().ToString(CultureInfo.InvariantCulture)} " +
                   $"total_s={F(total)} videos_per_min={F(done.Count / total * 60)} row_s_mean={F(rowMean)} done={done.Count} failed={report.Count - done.Count} load_at_start={load}";
        return p.ExitCode == 0 ? line : line + $" exit={p.ExitCode} error=\"{errors.Result.Split('\n')[0]}\"";
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
