using System.Diagnostics;
using System.Globalization;
using Wishreel.Content.Build;
using Wishreel.Desktop.Cli;
using Wishreel.Desktop.Rendering;
using Wishreel.Platform.Logging;

namespace Wishreel.Bench.Render;

/// <summary>
/// A guest list of many rows through `render --batch`, as a user runs it: one line per quality with
/// the total time, videos a minute and each row's mean time. The content is built before the clock
/// starts; the load average at the start says how busy the machine was, and the host reference
/// (<see cref="HostSpeed"/>) how fast its host was just before.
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
        // --slurm N: the list also as an N-task job array on the cluster SLURM_CONF (or the machine's) names, one worker a task.
        var slurm = Arg(args, "--slurm");
        var qualities = Arg(args, "--quality") is { } q ? [q] : new[] { "sd", "hd" };
        bool keep = args.Contains("--keep");
        var work = Directory.CreateTempSubdirectory("wishreel-render-bench-").FullName;
        try
        {
            var bundles = Prepare(sources, work);
            var csv = Path.Combine(work, "guests.csv");
            File.WriteAllLines(csv, ["name,photo1", .. Enumerable.Range(1, rows).Select(i => $"Guest {i},photo.jpg")]);
            foreach (var quality in qualities)
            {
                // Beside a scheduler's array, the same list on as many workers here, so the scheduler's own cost shows.
                Console.WriteLine(Batch(app, sources, bundles, csv, Path.Combine(work, "out-" + quality), theme, quality, jobs ?? slurm, rows));
                if (slurm != null)
                    Console.WriteLine(SlurmBatch(app, bundles, csv, Path.Combine(work, "slurm-" + quality), theme, quality, slurm, rows));
            }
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
        // Each worker adds its recorded frames' texture changes and draw calls here as it ends.
        var tallyFile = Path.Combine(Path.GetDirectoryName(csv)!, "draws-" + quality);
        psi.Environment[RenderRoad.DrawTallyVariable] = tallyFile;
        var host = HostSpeed.Fields();
        string load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        double total = watch.Elapsed.TotalSeconds;
        var report = File.ReadAllLines(Path.Combine(outDir, BatchReport.NameFor((0, 1)))).Skip(1).Select(l => Csv.Parse(l)[0]).ToList();
        var done = report.Where(r => r[4] == "done").ToList();
        double rowMean = done.Count > 0 ? done.Average(r => double.Parse(r[3], CultureInfo.InvariantCulture)) : 0;
        var draws = new DrawTally();
        if (File.Exists(tallyFile))
            foreach (var l in File.ReadAllLines(tallyFile))
                draws.Add(l);
        string F(double v, string format = "0.0") => v.ToString(format, CultureInfo.InvariantCulture);
        double goal = GoalSeconds(quality, rows, Environment.ProcessorCount);
        var line = $"render theme={theme} quality={quality} rows={rows} jobs={jobs ?? RenderOptions.DefaultJobs().ToString(CultureInfo.InvariantCulture)} " +
                   $"total_s={F(total)} goal_s={F(goal)} videos_per_min={F(done.Count / total * 60)} row_s_mean={F(rowMean)} done={done.Count} failed={report.Count - done.Count} load_at_start={load} {host} {draws.Fields()}";
        return p.ExitCode == 0 ? line : line + $" exit={p.ExitCode} error=\"{errors.Result.Split('\n')[0]}\"";
    }

    /// <summary>
    /// The time a list should take on this many cores: 20 HD or 40 SD videos a minute on 15 cores,
    /// the same per core elsewhere.
    /// </summary>
    private static double GoalSeconds(string quality, int rows, int cores)
    {
        double perCoreAMinute = (quality == "hd" ? 20 : 40) / 15.0;
        return rows / (perCoreAMinute * Math.Max(1, cores)) * 60;
    }

    private static string SlurmBatch(string app, string bundles, string csv, string outDir, string theme, string quality, string tasks, int rows)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { app, "render", "--theme", theme, "--batch", csv, "--out-dir", outDir, "--quality", quality, "--bundles", bundles, "--slurm", tasks,
                     "--jobs", "1", "--data-dir", Path.Combine(Path.GetDirectoryName(csv)!, "data") })
            psi.ArgumentList.Add(a);
        string load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
        var watch = Stopwatch.StartNew();
        string said;
        using (var p = Process.Start(psi)!)
        {
            var errors = p.StandardError.ReadToEndAsync();
            said = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
                return $"render slurm={tasks} exit={p.ExitCode} error=\"{errors.Result.Split('\n')[0]}\"";
        }
        var id = System.Text.RegularExpressions.Regex.Match(said, @"submitted job (\d+)").Groups[1].Value;
        while (Queued(id))
            Thread.Sleep(500);
        double total = watch.Elapsed.TotalSeconds;
        var report = Enumerable.Range(0, int.Parse(tasks, CultureInfo.InvariantCulture))
            .Select(k => Path.Combine(outDir, BatchReport.NameFor((k, int.Parse(tasks, CultureInfo.InvariantCulture)))))
            .Where(File.Exists).SelectMany(BatchReport.Read).ToList();
        var done = report.Where(r => r.Status == Outcome.Done).ToList();
        double rowMean = done.Count > 0 ? done.Average(r => r.Seconds) : 0;
        string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        return $"render theme={theme} quality={quality} rows={rows} slurm={tasks} jobs_per_task=1 total_s={F(total)} videos_per_min={F(done.Count / total * 60)} " +
               $"row_s_mean={F(rowMean)} done={done.Count} failed={rows - done.Count} load_at_start={load}";
    }

    private static bool Queued(string id)
    {
        using var p = Process.Start(new ProcessStartInfo("squeue", ["-h", "-j", id, "-o", "%i"]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 && output.Trim().Length > 0;
    }

    /// <summary>
    /// Gives the token after the name, or null when the name is absent or comes last.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
