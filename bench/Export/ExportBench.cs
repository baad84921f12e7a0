/*
 * Renders synthetic scenes through the app's recording path and measures what each export costs in
 * time, memory and audio-video offset. Run reads the switches, opens one hidden window that the
 * cases share, and hands each case to RunCase in turn. RunCase steps the game frame by frame into
 * a recorder, waits for the finished file, then has ffmpeg encode that file's decoded content
 * again as a baseline. Offsets reads the flash and click positions back from the export, while
 * MemoryWatch samples memory on its own thread from before the recorder exists until the file is
 * complete.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Rendering;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Storage;

namespace Wishreel.Bench.Export;

/// <summary>
/// Exports the two test scenes at HD and SD as fast as the machine allows and compares each
/// export with the video's length and with ffmpeg encoding the same frames from raw files.
/// Prints one line per case.
/// </summary>
public static class ExportBench
{
    private const int FrameRate = 50;
    private const int SampleRate = 44100;
    private const int BitRate = 5_909_760;
    private const int AloneRuns = 3;

    /// <summary>
    /// Run sets this before the first case; RunCase then reads it to decide whether the raw frames
    /// stay, and Run's cleanup whether the work folder does.
    /// </summary>
    private static bool _keep;

    private sealed record Case(string Name, int Width, int Height, bool Heavy);

    /// <summary>
    /// A case that throws ends the run and skips the cases after it, but the window is still closed
    /// and the work folder deleted or, with --keep, printed.
    /// </summary>
    public static int Run(string[] args)
    {
        double length = double.Parse(Arg(args, "--length") ?? "30", CultureInfo.InvariantCulture);
        var only = Arg(args, "--case");
        var preset = Arg(args, "--preset");
        int? threads = Arg(args, "--x264-threads") is { } t ? int.Parse(t, CultureInfo.InvariantCulture) : null;
        var gl = Arg(args, "--gl-threads");
        bool profile = args.Contains("--profile");
        _keep = args.Contains("--keep");
        // The GL driver reads its thread count when it loads, so set it before the window opens;
        // unset, the app's own choice.
        if (gl != null)
            RecordingEnvironment.SetGlThreads(gl);
        else
            RecordingEnvironment.ChooseGlThreads();

        // A --case name that matches nothing leaves the list empty, so the run prints no case line
        // and still returns 0.
        var cases = new[]
        {
            new Case("hd-light", 1080, 1920, false),
            new Case("hd-heavy", 1080, 1920, true),
            new Case("sd-light", 540, 960, false),
            new Case("sd-heavy", 540, 960, true),
        }.Where(c => only == null || c.Name == only).ToList();

        var work = Directory.CreateTempSubdirectory("wishreel-export-bench-").FullName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The hidden flag has to be set before InitWindow, which reads it when it creates the
        // window and its GL context.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "export");
        try
        {
            foreach (var c in cases)
            {
                // Times stays null without --profile, which turns the timing calls in RunCase into
                // no-ops.
                var options = OptionsFor(c, preset, threads) with { Times = profile ? new StageTimes() : null };
                if (Arg(args, "--split") == "off")
                    options = options with { SplitCores = false };
                if (Arg(args, "--queue") is { } queue)
                    options = options with { QueuedFrames = int.Parse(queue, CultureInfo.InvariantCulture) };
                if (Arg(args, "--bands") is { } bands)
                    options = options with { ConverterBands = int.Parse(bands, CultureInfo.InvariantCulture) };
                Console.WriteLine(RunCase(c, length, options, work));
            }
        }
        finally
        {
            Raylib.CloseWindow();
            if (_keep)
                Console.WriteLine($"kept={work}");
            else
                Directory.Delete(work, recursive: true);
        }
        return 0;
    }

    /// <summary>The app's own choice for the size, unless the command line overrides it.</summary>
    private static EncoderOptions OptionsFor(Case c, string? preset, int? threads)
    {
        var options = EncoderOptions.For(new RecorderSettings(c.Width, c.Height, FrameRate, SampleRate, 2, BitRate, 3f));
        return options with { Preset = preset ?? options.Preset, EncoderThreads = threads ?? options.EncoderThreads };
    }

    private static string RunCase(Case c, double length, EncoderOptions options, string work)
    {
        var folder = Path.Combine(work, c.Name);
        Directory.CreateDirectory(folder);
        var log = new Logger(Path.Combine(folder, "bench.log"), toConsole: false);
        var tools = new FfmpegTools();
        var encoders = new FfmpegEncoders(tools, log, options);
        var screen = new ScreenInfo(64, 64);
        using var renderer = new Renderer(screen, log, Wishreel.App.WishreelApp.RendererColors) { Times = options.Times };
        var mixer = new AudioMixer(SampleRate, 2);
        var game = new GameBuilder(folder, log) { Encoders = encoders }
            .With(s => s with { Audio = mixer, Graphics = renderer, Screen = screen, Renderer = renderer })
            .Build(new SceneList().Add(new SceneDefinition("Export", _ => [c.Heavy ? ExportScenes.Heavy(length) : ExportScenes.Light(length)])));
        game.LoadSceneNow(0);
        var session = new RecordingSession(game, paceToWallClock: false);
        // Math.Round takes halves to the even number: 30 s gives 1500 frames, and 0.25 s gives
        // 12.5, so 12.
        int expected = (int)Math.Round(length * FrameRate);

        using var memory = new MemoryWatch();
        // Started before the recorder is created and read after its Completion, so the encoder's
        // start-up and the finishing of the file count towards the export time.
        var watch = Stopwatch.StartNew();
        var clock = new RealtimeClock();
        var recorder = game.Services.Recording.CreateRecorder(c.Width, c.Height, FrameRate, SampleRate, 2, _ => { }, BitRate, 3f);
        // Last is dereferenced here, so this must follow CreateRecorder; until then only this
        // process is in the memory sum.
        memory.Watch(encoders.Last!.ProcessId);
        // Both scenes must hold objects named "Camera" and "Music" with these components, since
        // the lookups are dereferenced unchecked.
        var camera = new CameraInput(recorder, clock, [game.Find("Camera")!.GetComponent<Camera>()!]);
        var music = game.Find("Music")!.GetComponent<AudioSource>()!;
        var audio = new AudioInput(recorder, clock, music, mute: false);
        music.Play();
        var times = options.Times;
        for (int i = 0; i < expected; i++)
        {
            long started = StageTimes.Now;
            game.Step(session.NextFrameTime(1.0 / 60));
            times?.Add("main.step", started);
            started = StageTimes.Now;
            session.AfterStep();
            times?.Add("main.after-step", started);
        }
        // The inputs feed the recorder, so they are disposed before it; only then is Completion
        // waited on, which yields the path of the finished file.
        audio.Dispose();
        camera.Dispose();
        recorder.Dispose();
        var split = encoders.Last!.CoreSplitDecision;
        var path = recorder.Completion.GetAwaiter().GetResult();
        double exportSeconds = watch.Elapsed.TotalSeconds;
        if (times != null)
            Console.WriteLine($"profile={c.Name} ms_per_frame: wall={exportSeconds * 1000 / expected:0.00} {times.Summary(expected)} split=\"{split ?? "none"}\"");
        // Stopped before probing and decoding, so the memory those take in this process stays out
        // of the peak.
        long peak = memory.Stop();
        log.Dispose();

        var media = new MediaTools(tools);
        var info = tools.Probe(path, countPackets: true);
        var (avStart, avEnd) = Offsets(media, path, length);

        // ffmpeg alone, on the same frames and sound as raw files.
        var yuv = Path.Combine(folder, "frames.yuv");
        var pcm = Path.Combine(folder, "sound.f32");
        // The baseline's input is decoded from the finished export, so it can only be made once
        // the recorder has completed.
        media.DecodeRaw(path, yuv, pcm, SampleRate, 2);
        var settings = new RecorderSettings(c.Width, c.Height, FrameRate, SampleRate, 2, BitRate, 3f);
        // The encoder alone moves by up to a sixth from run to run on a quiet machine: the middle of three.
        var aloneRuns = new List<double>();
        for (int run = 0; run < AloneRuns; run++)
        {
            var alone = Stopwatch.StartNew();
            media.EncodeRaw(settings, options, yuv, pcm, Path.Combine(folder, "alone.mp4"));
            aloneRuns.Add(alone.Elapsed.TotalSeconds);
        }
        aloneRuns.Sort();
        // With three sorted runs, 3 / 2 is index 1, the middle one. The sort also means
        // ffmpeg_alone_s lists the runs from fastest to slowest, not in the order they ran.
        double aloneSeconds = aloneRuns[AloneRuns / 2];
        // The raw frames are dropped after each case so they don't pile up on disk; the sound file
        // stays until Run deletes the folder.
        if (!_keep)
            File.Delete(yuv);

        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        string Ms(double v) => double.IsFinite(v) ? Math.Round(v).ToString(CultureInfo.InvariantCulture) : "none";
        // Ratios below 1 mean the export was faster: 15 s for a 30 s video prints
        // ratio_length=0.50. The peak is cut down to whole MiB.
        return $"case={c.Name} ratio_length={F(exportSeconds / length)} ratio_ffmpeg={F(exportSeconds / aloneSeconds)} ffmpeg_alone_s={string.Join('/', aloneRuns.Select(F))} " +
               $"frames={info.Video?.Packets ?? 0}/{expected} av_start_ms={Ms(avStart)} av_end_ms={Ms(avEnd)} peak_mb={peak / (1024 * 1024)}";
    }

    /// <summary>Milliseconds between each flash frame and its click in the finished file.</summary>
    private static (double Start, double End) Offsets(MediaTools media, string path, double length)
    {
        var brightness = media.FrameBrightness(path);
        var sound = media.MonoSamples(path, SampleRate);
        var result = new List<double>();
        // Each search spans half a second either side of the marker: for one at 1 s, frames 25 to
        // 74 and samples 22050 to 66149. A marker earlier than 0.5 s would make the sample index
        // negative.
        foreach (var at in ExportScenes.MarkerTimes(length))
        {
            // A flash or click that isn't found leaves NaN, which carries through the subtraction
            // and is printed as "none".
            double video = double.NaN, audio = double.NaN;
            for (int f = (int)((at - 0.5) * FrameRate); f < Math.Min(brightness.Count, (int)((at + 0.5) * FrameRate)); f++)
            {
                if (brightness[f] > 200) { video = (double)f / FrameRate; break; }
            }
            for (int s = (int)((at - 0.5) * SampleRate); s < Math.Min(sound.Length, (int)((at + 0.5) * SampleRate)); s++)
            {
                if (Math.Abs(sound[s]) > 0.5f) { audio = (double)s / SampleRate; break; }
            }
            // A flash at frame 52 (1.04 s) and a click at sample 44541 (1.01 s) give 30 ms. The
            // sign is lost, and the video side moves in 20 ms steps, one frame at 50 fps.
            result.Add(Math.Abs(audio - video) * 1000);
        }
        // MarkerTimes must give at least two times; the first two are reported as start and end.
        return (result[0], result[1]);
    }

    /// <summary>
    /// Gives the argument after the first occurrence of the name, or null when the name is missing
    /// or comes last, so callers fall back to their defaults.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

/// <summary>Samples the resident memory of this process plus the encoder, keeping the peak of the sum.</summary>
internal sealed class MemoryWatch : IDisposable
{
    private readonly Thread _thread;
    private volatile bool _running = true;
    /// <summary>
    /// Written by the benchmark's thread and read by the sampler; 0 means there is no encoder to
    /// add yet.
    /// </summary>
    private volatile int _other;
    /// <summary>
    /// Only the sampler writes this. C# does not allow a volatile long, hence the Interlocked
    /// calls.
    /// </summary>
    private long _peak;

    public MemoryWatch()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "bench: memory" };
        _thread.Start();
    }

    public void Watch(int pid) => _other = pid;

    /// <summary>
    /// Joining first lets the last sample finish before the peak is read, at the cost of waiting
    /// out the loop's current sleep.
    /// </summary>
    public long Stop()
    {
        _running = false;
        _thread.Join();
        return Interlocked.Read(ref _peak);
    }

    private void Loop()
    {
        while (_running)
        {
            long total = Rss(Environment.ProcessId) + (_other > 0 ? Rss(_other) : 0);
            if (total > _peak)
                Interlocked.Exchange(ref _peak, total);
            // A spike that rises and falls between two samples can be missed.
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// The kernel reports this figure in kB, so "VmRSS: 2048 kB" becomes 2097152 bytes. A process
    /// that has exited gives 0, through the caught IOException or the absent line, so the sampler
    /// carries on.
    /// </summary>
    private static long Rss(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Only signals the loop and does not wait for it; this ends the sampling when a case throws
    /// before reaching Stop.
    /// </summary>
    public void Dispose() => _running = false;
}
