/*
 * Measures saved recordings in two kinds of process that share one entry point. Called without
 * `--served`, `Run` builds the content once into a temporary folder, lists the cases and starts
 * this same assembly again for each case and economies setting. Called with `--served`, it makes
 * one recording through `RunCase`, which prints a line beginning `theme=`; the parent looks for
 * that prefix and prints the line as its own. `Run` fills the static options in each process
 * before anything reads them, so an option that matters to the recording has to be handed on by
 * `Child`.
 */
using System.Diagnostics;
using System.Globalization;
using Wishreel.App.Catalogue;
using Wishreel.App.Recording;
using Wishreel.App.Scenes;
using Wishreel.App.Shell;
using Wishreel.Bench.Export;
using Wishreel.Content.Build;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Cli;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;

namespace Wishreel.Bench.Record;

/// <summary>
/// Every theme saved through the app's own road (preview, select, save, record, finish) in a hidden
/// window with the app's recorder and window loop, at HD and SD. One line per theme and quality:
/// the time from the recording's start to the finished file against the video's length, the
/// frames in the file against the frames asked for, the offset of sound and picture at the start
/// and the end, and the peak memory of the app and its encoder. `--economies off` draws without the
/// texture pages and trimmed sprites, `--economies both` each case with and then without them.
/// </summary>
public static class RecordBench
{
    /// <summary>
    /// `Theme` counts from 0 within its category, and `ThemeBundle(Theme)` gives the name that
    /// `--theme`, the source file and the printed line share. `Index` is the category's position in
    /// `Categories.All`.
    /// </summary>
    private sealed record Case(CategoryInfo Category, int Index, int Theme, bool Hd);

    /// <summary>A folder for pictures of the recording, play and share screens, when asked for.</summary>
    private static string? _shots;

    /// <summary>Whether each line is followed by the recording's milliseconds per frame, stage by stage.</summary>
    private static bool _profile;

    public static int Run(string[] args)
    {
        var sources = Arg(args, "--content") ?? "content";
        var only = Arg(args, "--theme");
        var quality = Arg(args, "--quality");
        _shots = Arg(args, "--shots");
        _profile = args.Contains("--profile");
        // Any value other than "both" and "off" counts as "on". "both" gives two lines a case, and
        // only then is the setting added to the line.
        var economies = (Arg(args, "--economies") ?? "on") switch
        {
            "both" => new[] { "on", "off" },
            "off" => ["off"],
            _ => ["on"],
        };
        RecordingEnvironment.ChooseGlThreads();
        // One process per case, as one run of the app, so each line's memory is that run's alone.
        if (Arg(args, "--served") is { } served)
            return RunOne(sources, served, only!, quality == "hd");
        var work = Directory.CreateTempSubdirectory("wishreel-record-bench-").FullName;
        using var log = new Logger(Path.Combine(work, "bench.log"), toConsole: false);
        try
        {
            // Built once, before the first child starts, so building stays out of each recording's
            // time and memory.
            var builder = new ContentBuilder(sources, Path.Combine(work, "served"), log);
            builder.Build();
            // "hd" keeps the HD cases and any other given quality the SD ones; without the option
            // both stay.
            var cases = Cases(sources).Where(c => only == null || c.Category.ThemeBundle(c.Theme) == only)
                .Where(c => quality == null || (quality == "hd") == c.Hd).ToList();
            foreach (var c in cases)
            {
                // With both, each theme is made with and without the pages and trims one after the other, so load falls on both alike.
                foreach (var e in economies)
                    Console.WriteLine(Child(args, sources, builder.BundlesFolder, c, e) + (economies.Length > 1 ? " economies=" + e : ""));
            }
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The economies setting travels in the environment rather than as an argument, because
    /// `RunOne` is not given it. Child and parent must agree on the `theme=` prefix.
    /// </summary>
    private static string Child(string[] args, string sources, string bundles, Case c, string economies)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment[RenderRoad.DrawEconomiesVariable] = economies;
        psi.ArgumentList.Add(typeof(RecordBench).Assembly.Location);
        var childArgs = new List<string> { "record", "--content", sources, "--served", bundles, "--theme", c.Category.ThemeBundle(c.Theme), "--quality", c.Hd ? "hd" : "sd" };
        if (_shots != null)
            childArgs.AddRange(["--shots", _shots]);
        if (_profile)
            childArgs.Add("--profile");
        foreach (var a in childArgs)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Errors are read and dropped: left unread, a full pipe would block the child while the
        // parent waits on its output.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Read to the end before waiting for the exit, since a child with a full output pipe could
        // not exit.
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        // Other output, such as the `root` lines, is passed over. A child that ended without a
        // result still gets a line, with its exit code.
        return lines.LastOrDefault(l => l.StartsWith("theme=", StringComparison.Ordinal))
            ?? $"theme={c.Category.ThemeBundle(c.Theme)} quality={(c.Hd ? "hd" : "sd")} failed=\"the run ended with {p.ExitCode}\"";
    }

    private static int RunOne(string sources, string bundles, string theme, bool hd)
    {
        // The case is found again from the sources by name and quality; `Single` throws unless
        // exactly one matches.
        var c = Cases(sources).Single(k => k.Category.ThemeBundle(k.Theme) == theme && k.Hd == hd);
        var work = Directory.CreateTempSubdirectory("wishreel-record-run-").FullName;
        try
        {
            Console.WriteLine(RunCase(c, "file://" + bundles, work));
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Themes are numbered without gaps: with files for 0, 1 and 3, only 0 and 1 are listed, HD
    /// before SD.
    /// </summary>
    private static IEnumerable<Case> Cases(string sources)
    {
        var themes = Directory.GetFiles(Path.Combine(sources, "themes"), "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        for (int k = 0; k < Categories.Count; k++)
        {
            var category = Categories.All[k];
            for (int n = 0; themes.Contains(category.ThemeBundle(n)); n++)
            {
                yield return new Case(category, k, n, Hd: true);
                yield return new Case(category, k, n, Hd: false);
            }
        }
    }

    private static string RunCase(Case c, string bundles, string work)
    {
        string name = c.Category.ThemeBundle(c.Theme);
        using var road = new RenderRoad(Path.Combine(work, name + (c.Hd ? "-hd" : "-sd")), bundles, glimpses: true);
        road.Open(name);
        var (themeLength, _) = road.Shape();
        var times = _profile ? new StageTimes() : null;
        if (times != null)
            road.Profile(times);
        var saving = road.Save(c.Hd);
        // The clock starts only once the recording has, so opening the theme and the steps up to
        // saving are not counted.
        road.Until(() => saving.Started, 10, "the recording's start", RenderExit.Recording);
        using var memory = new MemoryWatch();
        if (road.Encoders.Last is { } encoder)
            memory.Watch(encoder.ProcessId);
        var watch = Stopwatch.StartNew();
        // Drops what was drawn before this point, so the draw figures cover the same span as the
        // clock.
        road.Draws.Reset();
        if (_shots != null)
        {
            // A failure also ends this wait. The clock is running, so the picture's cost falls
            // inside the measured time.
            road.Until(() => saving.Replay.seconds > saving.Replay.MaxRecordTimeSec * 0.4f || saving.Failure != null, 600, "the middle of the recording", RenderExit.Recording);
            Shot(road, name + "-recording.png");
            if (Environment.GetEnvironmentVariable("WISHREEL_DUMP") != null)
                foreach (var root in road.Game.Roots.Where(r => r.ActiveSelf))
                    Console.WriteLine($"root {root.Name}: " + string.Join(", ", Enumerable.Range(0, root.ChildCount).Select(root.GetChild).Where(o => o.ActiveSelf).Select(o => o.Name)));
        }
        road.Until(() => saving.Finished, 600, "the finished file", RenderExit.Recording);
        // Time, memory and draws are read before the play and share screens below draw frames of
        // their own.
        double seconds = watch.Elapsed.TotalSeconds;
        long peak = memory.Stop();
        string draws = road.Draws.Fields();
        // For example, 12 s over 600 frames gives wall=20.00; `Math.Max` keeps zero frames from
        // dividing.
        if (times != null)
            draws += string.Create(CultureInfo.InvariantCulture, $" ms_per_frame: wall={seconds * 1000 / Math.Max(1, road.Draws.Frames):0.00} {times.Summary(road.Draws.Frames)}");
        if (_shots != null && saving.Failure == null)
        {
            for (int i = 0; i < 30; i++)
                road.Step();
            Shot(road, name + "-play.png");
            road.Game.Find(CanvasNames.PlayShareExit)!.GetChild(0).GetComponent<UIPlayShareExit>()!.OnClickShare();
            for (int i = 0; i < 30; i++)
                road.Step();
            Shot(road, name + "-share.png");
        }
        if (saving.Failure != null)
            return $"theme={name} quality={(c.Hd ? "hd" : "sd")} failed=\"{saving.Failure}\"";

        // The length comes from the frames asked for, not from the file, so lost frames show in
        // `frames=` without changing `ratio_length`. A 30 s video finished in 15 s gives 0.50.
        int expected = VideoQuality.FramesFor(themeLength - ReplayCam.UnrecordedTail);
        var path = saving.Replay.strpath;
        var info = road.Tools.Probe(path, countPackets: true);
        var (videoStart, audioStart) = StartTimes(road.Tools, path);
        double length = expected / (double)VideoQuality.FrameRate;
        double avStart = Math.Abs(audioStart - videoStart) * 1000;
        // Compares where the streams end. Picture from 0 for 10.00 s and sound from 0.02 for 9.95
        // s start 20 ms apart and end 30 ms apart.
        double avEnd = Math.Abs((audioStart + (info.Audio?.Duration ?? 0)) - (videoStart + (info.Video?.Duration ?? 0))) * 1000;
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        string Ms(double v) => Math.Round(v).ToString(CultureInfo.InvariantCulture);
        return $"theme={name} quality={(c.Hd ? "hd" : "sd")} size={info.Video?.Width}x{info.Video?.Height} length_s={F(length)} ratio_length={F(seconds / length)} " +
               $"frames={info.Video?.Packets ?? 0}/{expected} av_start_ms={Ms(avStart)} av_end_ms={Ms(avEnd)} peak_mb={peak / (1024 * 1024)} {draws}";
    }

    /// <summary>
    /// Call only when `_shots` is set.
    /// </summary>
    private static void Shot(RenderRoad road, string file)
    {
        Directory.CreateDirectory(_shots!);
        road.Shot(Path.Combine(_shots!, file));
    }

    /// <summary>Each stream's start time in the file, video then audio.</summary>
    private static (double Video, double Audio) StartTimes(FfmpegTools tools, string path)
    {
        // ffprobe prints one line a stream, such as `video,0.000000`. A start time that is no
        // number is skipped and stays 0.
        var psi = new ProcessStartInfo(tools.Ffprobe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-show_entries", "stream=codec_type,start_time", "-of", "csv=p=0", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        double video = 0, audio = 0;
        foreach (var line in lines)
        {
            var parts = line.Split(',');
            if (parts.Length < 2 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var t))
                continue;
            if (parts[0] == "video")
                video = t;
            else if (parts[0] == "audio")
                audio = t;
        }
        return (video, audio);
    }

    /// <summary>
    /// The word after the option's first occurrence, or null when the option is absent or stands
    /// last.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
