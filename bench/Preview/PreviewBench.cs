using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Wishreel.Bench.Preview;

/// <summary>
/// Tap on a theme tile to the first frame of its playing preview, first from the loopback content
/// server (nothing cached) and then from the cache, and the preview's frame cost in the window.
/// </summary>
public static class PreviewBench
{
    public static int Run(string app, string contentSources)
    {
        var folder = Directory.CreateTempSubdirectory("wishreel-bench-preview-").FullName;
        try
        {
            var data = Path.Combine(folder, "data");
            var server = Launch(app, data, contentSources, folder, firstRun: true);
            var cached = Launch(app, data, contentSources, folder, firstRun: false);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"case=preview tap_to_playing_server_s={server.TapToPlaying:0.000} tap_to_playing_cache_s={cached.TapToPlaying:0.000} preview_frame_p50_ms={cached.P50:0.00} preview_frame_p99_ms={cached.P99:0.00} window=540x960"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double TapToPlaying, double P50, double P99) Launch(string app, string data, string sources, string folder, bool firstRun)
    {
        var metrics = Path.Combine(folder, firstRun ? "first.jsonl" : "second.jsonl");
        var drive = Path.Combine(folder, "drive.txt");
        var lines = new List<string> { "wait-until CanvMainMenu/Panel 120" };
        if (firstRun)
            lines.Add("press OnClickAccept 30");
        lines.AddRange([
            "press OnClickStartbutton 60",
            "wait-until CanvTouch/Panel/Card/panelOfAnim 60",
            "click CanvTouch/Panel/Touch",
            "press btnbdayClick 30",
            "click @LayOut/#0",
            "wait-until CanvPreview/Panel 30",
            "wait 8",
            "quit",
        ]);
        File.WriteAllLines(drive, lines);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { app, "--data-dir", data, "--drive", drive, "--metrics", metrics })
            psi.ArgumentList.Add(a);
        psi.Environment["WISHREEL_CONTENT_SOURCES"] = sources;
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(240_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not finish its preview run within 240 s");
        }
        double tapped = double.NaN, playing = double.NaN, p50 = double.NaN, p99 = double.NaN;
        foreach (var line in File.ReadLines(metrics))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            var kind = e.GetProperty("event").GetString();
            if (kind == "mark")
            {
                var name = e.GetProperty("name").GetString();
                var seconds = e.GetProperty("seconds").GetDouble();
                if (name == "theme-tapped")
                    tapped = seconds;
                else if (name == "preview-playing" && double.IsNaN(playing))
                    playing = seconds;
            }
            else if (kind == "frames" && e.TryGetProperty("scope", out var scope) && scope.GetString() == "preview-playing")
            {
                p50 = e.GetProperty("p50_ms").GetDouble();
                p99 = e.GetProperty("p99_ms").GetDouble();
            }
        }
        return (playing - tapped, p50, p99);
    }
}
