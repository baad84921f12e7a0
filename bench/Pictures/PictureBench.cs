/*
 * Renders each chosen theme with the app under test and measures how far its video is from a
 * reference video of the same name. Run builds the content bundles once into a temporary folder,
 * then works through the themes in parallel: Render starts the app as a child process, Psnr has
 * ffmpeg compare the two files, and the outcome lands in the theme's own array slot. The bundles
 * must be built before the loop, because every render is given their address. Lines are printed
 * after the loop, and the exit code comes from the floor and the failures. Reference videos
 * outlive the run; the temporary folder does not.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Wishreel.Content.Build;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Logging;

namespace Wishreel.Bench.Pictures;

/// <summary>
/// Whether the pictures stay as they were: every theme (or `--theme a,b`) made through `render` at
/// HD by the app under test and compared, frame by frame, with the same video made by another build
/// of the app (`--reference DIR` of `THEME.mp4` files, made there first by `--reference-app DLL`
/// where missing). One line per theme with the mean and the worst frame's PSNR; a summary line; it
/// fails when a theme's mean is under `--floor` dB (45 unless told).
/// </summary>
public static partial class PictureBench
{
    public static int Run(string[] args)
    {
        var app = Arg(args, "--app") ?? throw new ArgumentException("--app PATH is required");
        var sources = Path.GetFullPath(Arg(args, "--content") ?? "content");
        var reference = Path.GetFullPath(Arg(args, "--reference") ?? throw new ArgumentException("--reference DIR is required"));
        // Optional: without it a missing reference becomes that theme's failure and the other
        // themes still run.
        var referenceApp = Arg(args, "--reference-app") is { } r ? Path.GetFullPath(r) : null;
        int jobs = int.Parse(Arg(args, "--jobs") ?? "3", CultureInfo.InvariantCulture);
        double floor = double.Parse(Arg(args, "--floor") ?? "45", CultureInfo.InvariantCulture);
        // Ordinal order keeps the report's order the same on every machine. A list given with
        // --theme keeps its own order and is split at commas alone, so it is written without
        // spaces.
        var themes = Arg(args, "--theme")?.Split(',') ?? Directory.GetFiles(Path.Combine(sources, "themes"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray();
        Directory.CreateDirectory(reference);
        var work = Directory.CreateTempSubdirectory("wishreel-picture-bench-").FullName;
        try
        {
            // Declared outside the block so that the log is closed before the renders begin, while
            // the address stays in reach.
            string bundles;
            using (var log = new Logger(Path.Combine(work, "content.log"), toConsole: false))
            {
                var builder = new ContentBuilder(sources, Path.Combine(work, "served"), log);
                builder.Build();
                bundles = new Uri(builder.BundlesFolder).AbsoluteUri;
            }
            var tools = new FfmpegTools();
            // Each parallel pass writes only index i of both arrays, so they need no lock, and the
            // report follows the theme order whichever render ends first.
            var lines = new string[themes.Length];
            var results = new (double Mean, double Worst)?[themes.Length];
            // The option accepts no 0 and reads -1 as no limit, so --jobs below 1 is raised to one
            // render at a time.
            Parallel.For(0, themes.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
            {
                string theme = themes[i];
                var old = Path.Combine(reference, theme + ".mp4");
                var made = Path.Combine(work, theme + ".mp4");
                string? error = null;
                // A reference already in the folder is used as it is, even when --reference-app is
                // given; delete the file to have it made again.
                if (!File.Exists(old))
                    error = referenceApp == null ? $"no {old} and no --reference-app to make it" : Render(referenceApp, sources, bundles, theme, old, work);
                // Skipped when the reference is missing, since there would be nothing to compare
                // the new video with.
                error ??= Render(app, sources, bundles, theme, made, work);
                if (error == null)
                {
                    results[i] = Psnr(tools, made, old, out error);
                    // Removed at once so that disk use grows with the parallel jobs and not with
                    // the number of themes.
                    File.Delete(made);
                }
                lines[i] = results[i] is { } p
                    ? $"psnr theme={theme} mean_db={Db(p.Mean)} worst_frame_db={Db(p.Worst)}"
                    : $"psnr theme={theme} failed=\"{error}\"";
            });
            foreach (var line in lines)
                Console.WriteLine(line);
            var measured = results.Where(p => p != null).Select(p => p!.Value).ToList();
            // A mean equal to the floor passes: with 45, a theme at 44.99 counts and one at 45.00
            // does not. Identical videos have an infinite mean and pass too.
            int under = measured.Count(p => p.Mean < floor);
            int failed = themes.Length - measured.Count;
            // Min throws on an empty list of doubles, so "none" is printed when no theme could be
            // measured.
            Console.WriteLine($"psnr-summary themes={themes.Length} worst_mean_db={(measured.Count > 0 ? Db(measured.Min(p => p.Mean)) : "none")} " +
                              $"worst_frame_db={(measured.Count > 0 ? Db(measured.Min(p => p.Worst)) : "none")} under_{Db(floor)}_db={under} failed={failed}");
            return under == 0 && failed == 0 ? 0 : 1;
        }
        finally
        {
            // Runs after the result is settled; an IOException while deleting must not replace the
            // exit code or an earlier exception.
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException) { }
        }
    }

    private static string Db(double v) => double.IsPositiveInfinity(v) ? "inf" : v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>One theme at HD with its own photos and texts; null when it was made, else the error.</summary>
    private static string? Render(string app, string sources, string bundles, string theme, string output, string work)
    {
        // The app writes under a temporary name, and only a finished video gets the real one.
        // Otherwise an aborted render could leave a broken reference that the next run takes as
        // present.
        var partial = output + ".part.mp4";
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The random part gives every render its own data folder, so the reference app and the app
        // under test share no state for the same theme.
        foreach (var a in new[] { app, "render", "--theme", theme, "--quality", "hd", "--out", partial, "--bundles", bundles, "--quiet",
                     "--data-dir", Path.Combine(work, "data-" + theme + "-" + Path.GetRandomFileName()) })
            psi.ArgumentList.Add(a);
        psi.Environment["WISHREEL_CONTENT_SOURCES"] = sources;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; a full pipe would block it and WaitForExit
        // would never return. The standard output itself is not used.
        _ = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(partial))
            return $"{app} ended with {p.ExitCode}: {errors.Result.Split('\n')[0]}";
        File.Move(partial, output, overwrite: true);
        return null;
    }

    /// <summary>The mean PSNR over all frames (from the mean squared error) and the worst frame's.</summary>
    private static (double Mean, double Worst)? Psnr(FfmpegTools tools, string made, string old, out string? error)
    {
        var psi = new ProcessStartInfo(tools.Ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The filter's per-frame figures go to standard output through stats_file=-, its summary
        // goes to standard error, and the null format discards the video.
        foreach (var a in new[] { "-hide_banner", "-nostats", "-i", made, "-i", old, "-lavfi", "[0:v][1:v]psnr=stats_file=-", "-f", "null", "-" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var frames = p.StandardOutput.ReadToEndAsync();
        var summary = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var mean = MeanRegex().Match(summary.Result);
        if (p.ExitCode != 0 || !mean.Success)
        {
            error = "ffmpeg could not compare the videos: " + summary.Result.Split('\n').LastOrDefault(l => l.Length > 0);
            return null;
        }
        // Starts at infinity so that any finite frame lowers it; when all frames are identical it
        // stays there and prints as "inf".
        double worst = double.PositiveInfinity;
        foreach (Match m in FrameRegex().Matches(frames.Result))
            worst = Math.Min(worst, Parse(m.Groups[1].Value));
        error = null;
        return (Parse(mean.Groups[1].Value), worst);
    }

    /// <summary>
    /// ffmpeg writes "inf" for identical pictures, which double.Parse does not accept.
    /// </summary>
    private static double Parse(string v) => v == "inf" ? double.PositiveInfinity : double.Parse(v, CultureInfo.InvariantCulture);

    /// <summary>
    /// From "PSNR y:44.10 u:48.20 v:47.90 average:45.03 min:..." it takes 45.03, the figure over
    /// all planes.
    /// </summary>
    [GeneratedRegex(@"PSNR y:\S+ u:\S+ v:\S+ average:(\S+)")]
    private static partial Regex MeanRegex();

    [GeneratedRegex(@"psnr_avg:(\S+)")]
    private static partial Regex FrameRegex();

    /// <summary>
    /// The argument after the first exact match of the name, or null when the name is absent or
    /// comes last.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
