using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Wishreel.Bench.Preview;

namespace Wishreel.Bench.Editor;

/// <summary>
/// What keeping drafts costs the editor: Birthday's first theme with a photo, moved by the arrow
/// keys in bursts with pauses long enough for each burst's draft to be written, in the real
/// window at 540 x 960. The same moves run with drafts on and off, alternating, in one bench run,
/// and the frame times of the moving stretch are compared.
/// </summary>
public static class EditorBench
{
    public static int Run(string app, string contentSources, string[] args)
    {
        int runs = int.Parse(Arg(args, "--runs") ?? "2", CultureInfo.InvariantCulture);
        int bursts = int.Parse(Arg(args, "--bursts") ?? "20", CultureInfo.InvariantCulture);
        var folder = Directory.CreateTempSubdirectory("wishreel-bench-editor-").FullName;
        try
        {
            var photo = Path.Combine(folder, "photo.jpg");
            File.Copy(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentSources))!, "samples", "photo.jpg"), photo);
            var data = Path.Combine(folder, "data");
            // A first start builds what content is missing; the measured runs start warm.
            WarmUp(app, data + "-warm", contentSources, folder);
            var on = new List<FrameFigures>();
            var off = new List<FrameFigures>();
            for (int i = 0; i < runs; i++)
            {
                // Alternating, so a change in the machine's load falls on both.
                on.Add(Launch(app, data + "-on" + i, contentSources, folder, photo, bursts, drafts: true));
                off.Add(Launch(app, data + "-off" + i, contentSources, folder, photo, bursts, drafts: false));
            }
            var c = CultureInfo.InvariantCulture;
            for (int i = 0; i < runs; i++)
            {
                Console.WriteLine(string.Create(c, $"case=editor-drag run={i + 1} drafts=on frame_p50_ms={on[i].P50:0.00} frame_p99_ms={on[i].P99:0.00} frame_max_ms={on[i].Max:0.00} alloc_kb_per_frame={on[i].AllocKbPerFrame:0.0} frames={on[i].Count}"));
                Console.WriteLine(string.Create(c, $"case=editor-drag run={i + 1} drafts=off frame_p50_ms={off[i].P50:0.00} frame_p99_ms={off[i].P99:0.00} frame_max_ms={off[i].Max:0.00} alloc_kb_per_frame={off[i].AllocKbPerFrame:0.0} frames={off[i].Count}"));
            }
            double pOn = Median(on.Select(f => f.P99)), pOff = Median(off.Select(f => f.P99));
            // Each pair ran back to back, so the median of the pairs' differences stands up best to a load that drifts.
            double paired = Median(on.Zip(off, (a, b) => a.P99 - b.P99));
            Console.WriteLine(string.Create(c,
                $"case=editor-drag-summary p99_on_ms={pOn:0.00} p99_off_ms={pOff:0.00} p99_cost_ms={pOn - pOff:0.00} p99_cost_paired_ms={paired:0.00} p50_on_ms={Median(on.Select(f => f.P50)):0.00} p50_off_ms={Median(off.Select(f => f.P50)):0.00} runs={runs} bursts={bursts} load={Load()} window=540x960"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static IEnumerable<string> Script(string photo, int bursts)
    {
        yield return "wait-until CanvMainMenu/Panel 300";
        yield return "press OnClickAccept 30";
        yield return "press OnClickStartbutton 300";
        yield return "wait-until CanvCategory/Panel 60";
        yield return "wait-until CanvTouch/Panel/Card/panelOfAnim 60";
        yield return "click CanvTouch/Panel/Touch";
        yield return "press btnbdayClick 30";
        yield return "wait-until CanvTheme/Panel 10";
        yield return "click @LayOut/#0";
        yield return "wait-until @Timeline4Preview 60";
        yield return "wait 1";
        yield return "press OnclickSelect 20";
        yield return "wait-until CanvasInput 20";
        yield return "wait 1";
        yield return "press OnOpenGallaryButtonClick 10";
        yield return "wait-until CanvFileBrowser 10";
        yield return $"type \"{photo}\"";
        yield return "key Enter";
        yield return "wait 1.5";
        yield return "press OnclickcloseAnimPanel 5";
        yield return "wait 1";
        yield return "mark editor-drag";
        for (int b = 0; b < bursts; b++)
        {
            var key = b % 2 == 0 ? "Right" : "Left";
            for (int k = 0; k < 8; k++)
            {
                yield return $"key {key}";
                yield return "wait 0.03";
            }
            // Longer than the draft's quiet time, so each burst's draft is written in the stretch.
            yield return "wait 0.7";
        }
        yield return "mark editor-drag-end";
        yield return "quit";
    }

    private static void WarmUp(string app, string data, string sources, string folder)
    {
        var drive = Path.Combine(folder, "warm.drive");
        File.WriteAllLines(drive, ["wait-until CanvMainMenu/Panel 900", "wait-until-inactive CanvSplash/Panel 300", "quit"]);
        AppRun.Run(app, ["--data-dir", data, "--drive", drive], sources, TimeSpan.FromSeconds(1200));
    }

    private static FrameFigures Launch(string app, string data, string sources, string folder, string photo, int bursts, bool drafts)
    {
        var metrics = Path.Combine(folder, $"editor-{(drafts ? "on" : "off")}.jsonl");
        var drive = Path.Combine(folder, "editor.drive");
        File.WriteAllLines(drive, Script(photo, bursts));
        File.Delete(metrics);
        var args = new List<string> { "--data-dir", data, "--size", "540x960", "--drive", drive, "--metrics", metrics };
        if (!drafts)
            args.Add("--no-drafts");
        AppRun.RunOrThrow(app, args, sources, TimeSpan.FromSeconds(600), "editor run");
        foreach (var line in File.ReadLines(metrics))
        {
            var e = JsonDocument.Parse(line).RootElement;
            if (e.GetProperty("event").GetString() == "frames" && e.TryGetProperty("scope", out var scope) && scope.GetString() == "editor-drag")
                return FrameFigures.From(e);
        }
        throw new InvalidOperationException("the editor run has no figures for its moving stretch");
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "nan";

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        return v.Count == 0 ? double.NaN : v[v.Count / 2];
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
