using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Wishreel.App;
using Wishreel.App.Catalogue;
using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.App.Scenes;
using Wishreel.App.Shell;
using Wishreel.Bench.Export;
using Wishreel.Content.Build;
using Wishreel.Desktop.Hosting;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Rendering;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Storage;

namespace Wishreel.Bench.Record;

/// <summary>
/// Every theme saved through the app's own road (preview, select, save, record, finish) in a hidden
/// window with the app's recorder and window loop, at HD and SD. One line per theme and quality:
/// the time from the recording's start to the finished file against the video's length, the
/// frames in the file against the frames asked for, the offset of sound and picture at the start
/// and the end, and the peak memory of the app and its encoder.
/// </summary>
public static class RecordBench
{
    private sealed record Case(CategoryInfo Category, int Index, int Theme, bool Hd);

    /// <summary>A folder for pictures of the recording, play and share screens, when asked for.</summary>
    private static string? _shots;

    public static int Run(string[] args)
    {
        var sources = Arg(args, "--content") ?? "content";
        var only = Arg(args, "--theme");
        var quality = Arg(args, "--quality");
        _shots = Arg(args, "--shots");
        RecordingEnvironment.ChooseGlThreads();
        // One process per case, as one run of the app, so each line's memory is that run's alone.
        if (Arg(args, "--served") is { } served)
            return RunOne(sources, served, only!, quality == "hd");
        var work = Directory.CreateTempSubdirectory("wishreel-record-bench-").FullName;
        using var log = new Logger(Path.Combine(work, "bench.log"), toConsole: false);
        try
        {
            var builder = new ContentBuilder(sources, Path.Combine(work, "served"), log);
            builder.Build();
            var cases = Cases(sources).Where(c => only == null || c.Category.ThemeBundle(c.Theme) == only)
                .Where(c => quality == null || (quality == "hd") == c.Hd).ToList();
            foreach (var c in cases)
                Console.WriteLine(Child(args, sources, builder.BundlesFolder, c));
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

    private static string Child(string[] args, string sources, string bundles, Case c)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(RecordBench).Assembly.Location);
        var childArgs = new List<string> { "record", "--content", sources, "--served", bundles, "--theme", c.Category.ThemeBundle(c.Theme), "--quality", c.Hd ? "hd" : "sd" };
        if (_shots != null)
            childArgs.AddRange(["--shots", _shots]);
        foreach (var a in childArgs)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        return lines.LastOrDefault(l => l.StartsWith("theme=", StringComparison.Ordinal))
            ?? $"theme={c.Category.ThemeBundle(c.Theme)} quality={(c.Hd ? "hd" : "sd")} failed=\"the run ended with {p.ExitCode}\"";
    }

    private static int RunOne(string sources, string bundles, string theme, bool hd)
    {
        var c = Cases(sources).Single(k => k.Category.ThemeBundle(k.Theme) == theme && k.Hd == hd);
        var work = Directory.CreateTempSubdirectory("wishreel-record-run-").FullName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "record");
        try
        {
            Console.WriteLine(RunCase(c, "file://" + bundles, work));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException) { }
        }
    }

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
        var folder = Path.Combine(work, name + (c.Hd ? "-hd" : "-sd"));
        Directory.CreateDirectory(folder);
        SharedFlags.Reset();
        SelectImageFromGellary.ResetShared();
        var log = new Logger(Path.Combine(folder, "wishreel.log"), toConsole: false);
        var tools = new FfmpegTools();
        var encoders = new FfmpegEncoders(tools, log);
        var screen = new ScreenInfo(540, 960);
        using var renderer = new Renderer(screen, log);
        var toasts = new ToastQueue();
        var bridge = new HostBridge();
        bridge.Register(HostClassNames.Toast, new ToastClass(toasts));
        var game = new Game(new GameServices
        {
            DataFolder = folder,
            Log = log,
            Prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"), log),
            Bridge = bridge,
            Audio = new AudioMixer(),
            Graphics = renderer,
            Screen = screen,
            Toasts = toasts,
            Renderer = renderer,
            Recording = new VideoRecording(encoders),
            Gallery = new FolderGallery(Path.Combine(folder, "gallery")),
        }, WishreelApp.Scenes());
        bridge.CurrentActivity = new HostActivity(game.Post);
        bridge.Register(HostClassNames.Media, new Wishreel.Desktop.Plugins.MediaClass(game));
        WishreelApp.Configure(game);
        game.Prefs.SetInt(PlainKeys.Terms, 1);
        var session = new RecordingSession(game, paceToWallClock: false);
        var presentation = new RecordingPresentation();
        void Step()
        {
            bool shown = presentation.BeforeStep(session.IsRecording, renderer);
            if (shown)
                Raylib.BeginDrawing();
            game.Step(session.NextFrameTime(1.0 / 60));
            session.AfterStep();
            if (shown)
            {
                renderer.Present();
                Raylib.EndDrawing();
            }
        }
        void Until(Func<bool> done, double seconds, string what)
        {
            var limit = Stopwatch.StartNew();
            while (!done())
            {
                if (limit.Elapsed.TotalSeconds > seconds)
                    throw new TimeoutException($"{name}: {what} did not happen within {seconds} s");
                Step();
            }
        }

        game.LoadSceneNow(1);
        Step();
        AssetBundle1.URLANDROID = bundles;
        var music = ContentServices.For(game).Downloads.GetBundle(bundles + "/audiobundle", AssetBundle1.CacheVersion);
        Until(() => music.IsDone, 60, "the music bundle");
        AssetBundle1.audiobundle = music.Bundle ?? throw new InvalidOperationException(music.Error);

        UICategory.selectCategory = c.Index;
        UICategory.selectCatstring = c.Category.DisplayName;
        ScreenCanvas.Open(game, CanvasNames.Preview);
        var preview = game.Find(CanvasNames.Preview)!.GetComponent<PreviewScript>()!;
        preview.Enabled = true;
        preview.OnclickLoadLevel(c.Theme);
        Until(() => game.Find("ObjInputScript") != null && !bday0Bundle.isLoadingFinish && preview.c1 != null, 60, "the preview");
        preview.OnclickSelect(c.Theme);
        Until(() => game.Find(CanvasNames.Input)?.GetComponent<SelectImageFromGellary>() is { IsStarted: true, c: not null }, 30, "the editor");
        var editor = game.Find(CanvasNames.Input)!.GetComponent<SelectImageFromGellary>()!;
        var detail = editor.c!;
        if (detail.audioSource is { Clip: null } source)
            source.Clip = detail.DefaultaudioClip;
        game.Prefs.SetFloat(PPs.PPsRamSize, 8f);
        game.Prefs.SetInt(PPs.PPsVideoRes, c.Hd ? 0 : 1);
        var replay = RecordingScreens.Recorder(game)!;
        string? failure = null;
        replay.RecordingFailed += m => failure = m;

        editor.OnclickSave();
        Until(() => ReplayCam.isRecStart || failure != null, 10, "the recording's start");
        using var memory = new MemoryWatch();
        if (encoders.Last is { } encoder)
            memory.Watch(encoder.ProcessId);
        var watch = Stopwatch.StartNew();
        if (_shots != null)
        {
            Until(() => replay.seconds > replay.MaxRecordTimeSec * 0.4f || failure != null, 600, "the middle of the recording");
            Shot(renderer, presentation, Step, name + "-recording.png");
            if (Environment.GetEnvironmentVariable("WISHREEL_DUMP") != null)
                foreach (var root in game.Roots.Where(r => r.ActiveSelf))
                    Console.WriteLine($"root {root.Name}: " + string.Join(", ", Enumerable.Range(0, root.ChildCount).Select(root.GetChild).Where(o => o.ActiveSelf).Select(o => o.Name)));
        }
        Until(() => replay.IsFileReady || failure != null, 600, "the finished file");
        double seconds = watch.Elapsed.TotalSeconds;
        long peak = memory.Stop();
        if (_shots != null && failure == null)
        {
            for (int i = 0; i < 30; i++)
                Step();
            Shot(renderer, presentation, Step, name + "-play.png");
            game.Find(CanvasNames.PlayShareExit)!.GetChild(0).GetComponent<UIPlayShareExit>()!.OnClickShare();
            for (int i = 0; i < 30; i++)
                Step();
            Shot(renderer, presentation, Step, name + "-share.png");
        }
        if (failure != null)
            return $"theme={name} quality={(c.Hd ? "hd" : "sd")} failed=\"{failure}\"";

        int expected = VideoQuality.FramesFor(detail.SecGap - ReplayCam.UnrecordedTail);
        var info = tools.Probe(replay.strpath, countPackets: true);
        var (videoStart, audioStart) = StartTimes(tools, replay.strpath);
        double length = expected / (double)VideoQuality.FrameRate;
        double avStart = Math.Abs(audioStart - videoStart) * 1000;
        double avEnd = Math.Abs((audioStart + (info.Audio?.Duration ?? 0)) - (videoStart + (info.Video?.Duration ?? 0))) * 1000;
        log.Dispose();
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        string Ms(double v) => Math.Round(v).ToString(CultureInfo.InvariantCulture);
        return $"theme={name} quality={(c.Hd ? "hd" : "sd")} size={info.Video?.Width}x{info.Video?.Height} length_s={F(length)} ratio_length={F(seconds / length)} " +
               $"frames={info.Video?.Packets ?? 0}/{expected} av_start_ms={Ms(avStart)} av_end_ms={Ms(avEnd)} peak_mb={peak / (1024 * 1024)}";
    }

    private static void Shot(Renderer renderer, RecordingPresentation presentation, Action step, string file)
    {
        Directory.CreateDirectory(_shots!);
        presentation.ShowNext();
        step();
        renderer.SaveScreenshot(Path.Combine(_shots!, file));
    }

    /// <summary>Each stream's start time in the file, video then audio.</summary>
    private static (double Video, double Audio) StartTimes(FfmpegTools tools, string path)
    {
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

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
