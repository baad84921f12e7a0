using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Wishreel.App.Shell;
using Wishreel.Content.Build;

namespace Wishreel.Bench.Content;

/// <summary>
/// The first-start figures of the real app: the content build profiled on its own, then the app
/// launched in its window as a user starts it, from a fresh checkout (nothing built), from a fresh
/// data folder with the content built, warm, and after one theme changed.
/// </summary>
public static class ContentStartBench
{
    private static readonly string Inv = "0.000";

    /// <summary>
    /// A build of the sources from nothing into the folder, by the content tool in a process of its own
    /// as the app runs it: wall and CPU seconds (the synthesiser's and encoder's included), how many
    /// cores were busy on average, and the slowest bundles.
    /// </summary>
    public static (double Wall, double Cpu) ProfileBuild(string tool, string sources, string output)
    {
        var cpu = CpuSeconds();
        var clock = Stopwatch.StartNew();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { tool, "--sources", sources, "build", "--out", output, "--force" })
            psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_gcServer"] = "1";
        var lines = new List<string>();
        using (var process = Process.Start(psi)!)
        {
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"the content build ended with {process.ExitCode}");
        }
        double wall = clock.Elapsed.TotalSeconds;
        double used = CpuSeconds() - cpu;
        // "built NAME in S s", one line a bundle.
        var bundles = lines.Select(l => l.Split(' ')).Where(w => w.Length == 5 && w[0] == "built" && w[2] == "in")
            .Select(w => (Name: w[1], Seconds: double.Parse(w[3], CultureInfo.InvariantCulture))).ToList();
        var slowest = bundles.OrderByDescending(b => b.Seconds).Take(5).Select(b => $"{b.Name}:{b.Seconds.ToString("0.00", CultureInfo.InvariantCulture)}");
        Console.WriteLine(Line("content-build", ("wall_s", F(wall)), ("cpu_s", F(used, "0.0")), ("cores_busy", F(used / wall, "0.0")),
            ("cores", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture)), ("bundles", bundles.Count.ToString(CultureInfo.InvariantCulture)),
            ("slowest_s", string.Join(',', slowest)), ("goal_s", "8.0")));
        return (wall, used);
    }

    public static void Launches(string app, string sources, string root, int runs)
    {
        double fixedWaits = One.Delay + new UISplash().duration;
        // A checkout of its own, so its build folder beside it starts empty.
        var checkout = Path.Combine(root, "checkout");
        CopyFolder(sources, Path.Combine(checkout, "content"));
        var content = Path.Combine(checkout, "content");

        var fresh = Launch(app, content, Path.Combine(root, "data-first"));
        Console.WriteLine(Line("first-start-fresh-checkout", ("window_frame_s", F(fresh.Window)), ("content_ready_s", F(fresh.Ready)),
            ("start_usable_s", F(fresh.Usable)), ("goal_window_s", "1.0"), ("goal_build_s", "8.0")));

        var built = Enumerable.Range(0, runs).Select(i => Launch(app, content, Path.Combine(root, $"data-fresh{i}"))).ToList();
        Console.WriteLine(Line("first-start-built-content", ("window_frame_s", F(Median(built, r => r.Window))), ("content_ready_s", F(Median(built, r => r.Ready))),
            ("start_usable_s", F(Median(built, r => r.Usable))), ("fixed_waits_s", F(fixedWaits, "0.0")),
            ("over_waits_s", F(Median(built, r => r.Usable) - fixedWaits)), ("goal_over_waits_s", "0.5"), ("runs", runs.ToString(CultureInfo.InvariantCulture))));

        var warm = Enumerable.Range(0, runs).Select(_ => Launch(app, content, Path.Combine(root, "data-fresh0"))).ToList();
        Console.WriteLine(Line("first-start-warm", ("window_frame_s", F(Median(warm, r => r.Window))), ("content_ready_s", F(Median(warm, r => r.Ready))),
            ("start_usable_s", F(Median(warm, r => r.Usable))), ("over_waits_s", F(Median(warm, r => r.Usable) - fixedWaits)), ("runs", runs.ToString(CultureInfo.InvariantCulture))));

        // One theme edited: only its bundle and its category's pictures are made again.
        var theme = Directory.GetFiles(Path.Combine(content, "themes"), "*.json").Order(StringComparer.Ordinal).First();
        File.AppendAllText(theme, "\n");
        var changed = Launch(app, content, Path.Combine(root, "data-changed"));
        Console.WriteLine(Line("first-start-one-theme-changed", ("theme", Path.GetFileNameWithoutExtension(theme)), ("content_ready_s", F(changed.Ready)),
            ("start_usable_s", F(changed.Usable)), ("build_folders_kept", SharedBuild.Finished(SharedBuild.RootFor(content)).Count().ToString(CultureInfo.InvariantCulture))));
    }

    private sealed record Run(double Window, double Ready, double Usable);

    /// <summary>One run of the app to a usable Start: the main menu at rest, its content read and the splash gone.</summary>
    private static Run Launch(string app, string content, string data)
    {
        Directory.CreateDirectory(data);
        var metrics = Path.Combine(data, "..", Path.GetFileName(data) + ".metrics.jsonl");
        File.Delete(metrics);
        var drive = Path.Combine(data, "..", Path.GetFileName(data) + ".drive");
        // A user who accepted the terms before: the figure is the start-up, not the terms dialog.
        if (!File.Exists(Path.Combine(data, "prefs.json")))
            File.WriteAllText(Path.Combine(data, "prefs.json"),
                $"{{\"version\": 1, \"entries\": {{\"{PlainKeys.ClearDataV5}\": {{\"type\": \"int\", \"value\": 1}}, \"{PlainKeys.Terms}\": {{\"type\": \"int\", \"value\": 1}}}}}}");
        File.WriteAllLines(drive,
        [
            "wait-until CanvMainMenu/Panel 180",
            "wait-until-inactive CanvSplash/Panel 60",
            "wait-until-inactive CanvMainMenu/Panel/StartupLoading/LoadingText 60",
            "mark start-usable",
            "quit",
        ]);
        var end = AppRun.Run(app, ["--data-dir", data, "--drive", drive, "--metrics", metrics], content, TimeSpan.FromSeconds(300));
        if (end.TimedOut)
            throw new TimeoutException("the app did not reach a usable Start within 300 s");
        double window = double.NaN, ready = double.NaN, usable = double.NaN;
        foreach (var line in File.ReadLines(metrics))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            var seconds = e.TryGetProperty("seconds", out var s) ? s.GetDouble() : double.NaN;
            switch (e.GetProperty("event").GetString())
            {
                case "window-frame": window = seconds; break;
                case "content-ready": ready = seconds; break;
                case "mark" when e.GetProperty("name").GetString() == "start-usable": usable = seconds; break;
            }
        }
        if (end.ExitCode != 0 || double.IsNaN(usable))
            throw new InvalidOperationException($"the app run in {data} ended with {end.ExitCode} before Start was usable");
        return new Run(window, ready, usable);
    }

    /// <summary>This process's CPU seconds and those of the programs it ran and waited for.</summary>
    private static double CpuSeconds()
    {
        var own = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        // Fields 16 and 17 of /proc/self/stat: the waited-for children's user and system ticks.
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        double ticks = double.Parse(fields[13], CultureInfo.InvariantCulture) + double.Parse(fields[14], CultureInfo.InvariantCulture);
        return own + ticks / 100.0;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static double Median(List<Run> runs, Func<Run, double> value)
    {
        var v = runs.Select(value).Order().ToList();
        return v[v.Count / 2];
    }

    private static string F(double v, string? format = null) => v.ToString(format ?? Inv, CultureInfo.InvariantCulture);

    private static string Line(string name, params (string Key, string Value)[] fields) =>
        $"case={name} " + string.Join(' ', fields.Select(f => $"{f.Key}={f.Value}"));
}
