/*
 * Times one theme under one set of GL settings per process, and starts those processes itself.
 * Without `--served`, Run builds the bundles once into a temporary folder, then Child runs this
 * same assembly again for each theme and setting, one at a time, and prints what it reports. With
 * `--served`, the process is such a child, and RunOne draws, measures and prints two lines. The
 * two sides are joined by text alone: the options Child writes must be ones Run reads, and
 * RunOne's lines must keep the prefixes Child looks for.
 */
using System.Diagnostics;
using System.Globalization;
using Wishreel.Content.Build;
using Wishreel.Desktop.Cli;
using Wishreel.Desktop.Rendering;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Logging;

namespace Wishreel.Bench.Backend;

/// <summary>
/// The recorded frames of a theme drawn by the software GL driver and by Skia's CPU raster back
/// end, on the very same frames: `--frames N` moments across the video, held, each drawn by the
/// app's renderer (its quads captured as they go to the driver) and read back as a recording reads
/// it, then the captured quads drawn by Skia. Per back end: milliseconds a frame, CPU milliseconds a
/// frame over every thread of the process, and frames a second per core; the PSNR of Skia's pictures
/// against the driver's. Each GL setting (`--gl "LP_NUM_THREADS=1;LP_NATIVE_VECTOR_WIDTH=256"`, the
/// app's own choice first) is one process, since the driver reads its settings when it loads.
/// </summary>
public static class BackendBench
{
    /// <summary>
    /// Holds no "=", so Child sets no variable for it and the run keeps the environment it
    /// inherits.
    /// </summary>
    private const string AppChoice = "app";

    /// <summary>
    /// Returns 0 even when a child fails, since Child turns a failure into a printed line and the
    /// remaining runs go on.
    /// </summary>
    public static int Run(string[] args)
    {
        var sources = Arg(args, "--content") ?? "content";
        var themes = (Arg(args, "--theme") ?? "bday0").Split(',', StringSplitOptions.RemoveEmptyEntries);
        bool hd = (Arg(args, "--quality") ?? "hd") == "hd";
        int frames = int.Parse(Arg(args, "--frames") ?? "16", CultureInfo.InvariantCulture);
        int repeat = int.Parse(Arg(args, "--repeat") ?? "3", CultureInfo.InvariantCulture);
        var keep = Arg(args, "--keep");
        // A child takes the first theme and returns here, before any building; otherwise it would
        // start children of its own.
        if (Arg(args, "--served") is { } served)
            return RunOne(served, themes[0], hd, frames, repeat, Arg(args, "--setting") ?? AppChoice, keep);

        var settings = new List<string> { AppChoice };
        // Semicolons part the settings and commas the variables inside one, so "A=1,B=2;C=3" gives
        // three runs for a theme: the app's choice, A with B, and C.
        settings.AddRange((Arg(args, "--gl") ?? "LP_NUM_THREADS=1").Split(';', StringSplitOptions.RemoveEmptyEntries));
        var work = Directory.CreateTempSubdirectory("wishreel-backend-bench-").FullName;
        using var log = new Logger(Path.Combine(work, "bench.log"), toConsole: false);
        try
        {
            // One build serves the whole set of runs, so they draw the same bundles and the build
            // stays out of their times.
            var builder = new ContentBuilder(sources, Path.Combine(work, "served"), log);
            builder.Build();
            foreach (var theme in themes)
            {
                // Child waits for its process to end, so runs do not compete with one another for
                // the cores.
                foreach (var setting in settings)
                    Console.WriteLine(Child(sources, builder.BundlesFolder, theme, hd, frames, repeat, setting, keep));
            }
            return 0;
        }
        finally
        {
            // A folder that cannot be deleted must not replace the result, or an exception already
            // on its way out.
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns the child's result lines, or one "backend" line with a `failed` field made from its
    /// exit code and first line of error output.
    /// </summary>
    private static string Child(string sources, string bundles, string theme, bool hd, int frames, int repeat, string setting, string? keep)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(BackendBench).Assembly.Location);
        var childArgs = new List<string> { "backend", "--content", sources, "--served", bundles, "--theme", theme, "--quality", hd ? "hd" : "sd",
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--repeat", repeat.ToString(CultureInfo.InvariantCulture), "--setting", setting };
        if (keep != null)
            childArgs.AddRange(["--keep", keep]);
        foreach (var a in childArgs)
            psi.ArgumentList.Add(a);
        // "A=1,B=2" sets two variables for the child alone. A part without a name before "=" is
        // passed over.
        foreach (var pair in setting.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0)
                psi.Environment[pair[..eq]] = pair[(eq + 1)..];
        }
        using var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        // Errors are drained in the background while the output is read to its end. Left unread, a
        // full error pipe would stall the child, and ReadToEnd would wait for ever.
        p.ErrorDataReceived += (_, e) => errors.AppendLine(e.Data);
        p.BeginErrorReadLine();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Waiting without a limit also waits for the last error lines, so `errors` is complete
        // when it is read below.
        p.WaitForExit();
        string? kinds = lines.LastOrDefault(l => l.StartsWith("backend-kinds ", StringComparison.Ordinal));
        // The space in the prefix keeps "backend-kinds " lines out. A missing main line is what
        // marks a failed run, not the exit code.
        string? main = lines.LastOrDefault(l => l.StartsWith("backend ", StringComparison.Ordinal));
        return main != null ? main + (kinds == null ? "" : "\n" + kinds) : $"backend theme={theme} gl=\"{setting}\" failed=\"the run ended with {p.ExitCode}: {errors.ToString().Split('\n').FirstOrDefault(l => l.Length > 0)}\"";
    }

    /// <summary>
    /// Adds up times and errors over the held frames, then prints totals divided by the number of
    /// pictures drawn.
    /// </summary>
    private static int RunOne(string bundles, string theme, bool hd, int frames, int repeat, string setting, string? keep)
    {
        var work = Directory.CreateTempSubdirectory("wishreel-backend-run-").FullName;
        try
        {
            using var road = new RenderRoad(work, "file://" + bundles);
            road.Open(theme);
            foreach (var slot in road.Slots().Where(s => s.IsPhoto))
                road.PlacePhoto(slot, Path.GetFullPath("samples/photo.jpg"));
            float length = road.Shape().Length;
            var renderer = road.Renderer;
            var capture = new DrawCapture();
            // Premultiplied pictures, Skia's own form, and straight ones, the driver's.
            SkiaReplay[] skias = [new SkiaReplay(straight: false), new SkiaReplay(straight: true)];
            // In these arrays index 0 is the premultiplied form and 1 the straight one, in the
            // order of `skias`.
            var skiaWall = new double[2];
            var skiaCpu = new double[2];
            // Starting at infinity makes the first frame the worst so far, whatever its figure.
            var worst = new[] { double.PositiveInfinity, double.PositiveInfinity };
            var sumMse = new double[2];
            double glWall = 0, glCpu = 0;
            int width = 0, height = 0, quads = 0, drawn = 0;
            // The one-minute load average, read before drawing starts, shows whether the machine
            // was already busy.
            string load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            for (int i = 0; i < frames; i++)
            {
                // Takes the middle of equal slices, so neither end of the video is drawn: 4 frames
                // over a length of 8 give 1, 3, 5 and 7.
                double at = (i + 0.5) / frames * length;
                road.Hold(at, hd, target =>
                {
                    (width, height) = (target.Width, target.Height);
                    var gl = new byte[width * height * 4];
                    var sk = new byte[width * height * 4];
                    var scratch = new byte[width * height * 4];
                    renderer.SkipWindowFrame = true;
                    // The glyph atlas draws a few new glyphs a frame, standing in near sizes till then: let it settle.
                    for (int w = 0; w < 3; w++)
                        renderer.Render(road.Game);
                    // Recording is on for a single render, after the settling ones and before the
                    // timed ones, so the capture holds one frame and its cost stays out of the GL
                    // time.
                    capture.Clear();
                    renderer.Capture = capture;
                    renderer.Render(road.Game);
                    renderer.Capture = null;
                    target.ReadPixels(gl);
                    // Frames may pass through render textures of other sizes. The last target of
                    // full size is taken as the finished picture, and its id tells Skia which
                    // surface to read.
                    uint id = capture.Ops.Last(o => o.Kind == DrawOpKind.Target && o.Width == width && o.Height == height).Texture;
                    quads += capture.Ops.Count(o => o.Kind == DrawOpKind.Quad);
                    // The timed readback goes to `scratch`, leaving `gl` as the reference picture
                    // that both Skia forms are compared with.
                    var (wall, cpu) = Timed(repeat, () =>
                    {
                        renderer.Render(road.Game);
                        target.ReadPixels(scratch);
                    });
                    glWall += wall;
                    glCpu += cpu;
                    for (int k = 0; k < skias.Length; k++)
                    {
                        var skia = skias[k];
                        // Copying pictures out of the driver and a first draw come before the
                        // timing. That draw gives the picture to compare and creates any missing
                        // surfaces, so the timed draws find them ready.
                        skia.Sync(capture);
                        skia.Draw(capture);
                        skia.ReadPixels(id, width, height, sk);
                        double mse = Mse(gl, sk);
                        sumMse[k] += mse;
                        double db = Db(mse);
                        // Files are overwritten whenever a frame is worse than those before it, so
                        // the pair left at the end is the worst. This must come before `worst` is
                        // updated, or the test would fail every time.
                        if (keep != null && db < worst[k])
                        {
                            Directory.CreateDirectory(keep);
                            // Each form's worst frame beside the driver's picture of the same frame.
                            string form = k == 1 ? "skia-straight" : "skia";
                            StillPicture.Write(gl, width, height, Path.Combine(keep, $"{theme}-{form}-gl.png"));
                            StillPicture.Write(sk, width, height, Path.Combine(keep, $"{theme}-{form}.png"));
                        }
                        worst[k] = Math.Min(worst[k], db);
                        (wall, cpu) = Timed(repeat, () =>
                        {
                            skia.Draw(capture);
                            skia.ReadPixels(id, width, height, sk);
                        });
                        skiaWall[k] += wall;
                        skiaCpu[k] += cpu;
                    }
                    // Counted once a frame, outside the loop over forms, because the driver and
                    // each form draw `repeat` pictures: 16 frames by 3 make 48.
                    drawn += repeat;
                });
            }
            string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
            // 48 pictures in 960 CPU ms are 20 ms each, or 50 a second per core. A `per_core_x`
            // above 1 means Skia used less CPU than the driver. The mean PSNR comes from the mean
            // squared error, not from averaged decibels, so bad frames weigh more.
            string Skia(int k, string name) =>
                $"{name}_ms={F(skiaWall[k] / drawn)} {name}_cpu_ms={F(skiaCpu[k] / drawn)} {name}_fps_per_core={F(drawn / skiaCpu[k] * 1000)} " +
                $"{name}_per_core_x={F(glCpu / skiaCpu[k])} {name}_psnr_mean_db={F(Db(sumMse[k] / frames))} {name}_psnr_worst_frame_db={F(worst[k])}";
            Console.WriteLine($"backend theme={theme} size={width}x{height} gl=\"{setting}\" gl_threads={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "?"} frames={frames}x{repeat} quads_per_frame={quads / Math.Max(1, frames)} " +
                              $"gl_ms={F(glWall / drawn)} gl_cpu_ms={F(glCpu / drawn)} gl_fps_per_core={F(drawn / glCpu * 1000)} " +
                              $"{Skia(0, "skia")} {Skia(1, "skia_straight")} skia_left_out={skias[0].Unsupported} load={load}");
            // Where Skia's time goes: milliseconds a frame and megapixels a frame by kind of quad.
            var s0 = skias[0];
            // The kind counters also ran during the untimed first draw, hence `repeat + 1`: 16
            // frames by 3 make 64 draws.
            int draws = frames * (repeat + 1);
            // These times cover the quads alone, without clears, clips or readback. Max(1, ...)
            // lets a kind with no pixels print 0 instead of dividing by zero.
            Console.WriteLine("backend-kinds theme=" + theme + " " + string.Join(' ', SkiaReplay.Kinds.Select((k, i) =>
                $"{k}_ms={F(s0.Ticks[i] * 1000.0 / Stopwatch.Frequency / draws)} {k}_mpx={F(s0.Pixels[i] / 1e6 / draws)} {k}_ns_per_px={F(s0.Ticks[i] * 1e9 / Stopwatch.Frequency / Math.Max(1, s0.Pixels[i]))} {k}_upright_share={F(s0.Upright[i] / Math.Max(1, s0.Pixels[i]))}")));
            foreach (var skia in skias)
                skia.Dispose();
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

    /// <summary>Wall and CPU milliseconds, every thread of the process, of <paramref name="times"/> runs.</summary>
    private static (double Wall, double Cpu) Timed(int times, Action run)
    {
        // Returns sums over the runs, which callers divide later. CPU time can exceed wall time:
        // four threads busy for 10 ms count as 40.
        var cpu = Environment.CpuUsage.TotalTime;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < times; i++)
            run();
        return (watch.Elapsed.TotalMilliseconds, (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds);
    }

    /// <summary>Mean squared error over the colour channels of two RGBA pictures.</summary>
    private static double Mse(byte[] a, byte[] b)
    {
        double sum = 0;
        // Steps over alpha, the fourth byte, and divides by three channels a pixel. Both pictures
        // must have the same size.
        for (int i = 0; i < a.Length; i += 4)
        {
            for (int c = 0; c < 3; c++)
            {
                int d = a[i + c] - b[i + c];
                sum += d * d;
            }
        }
        return sum / (a.Length / 4 * 3);
    }

    /// <summary>
    /// Peak signal-to-noise ratio for 8-bit channels: an error of 65.025 gives 30 dB. Equal
    /// pictures get 99, as their ratio would be infinite.
    /// </summary>
    private static double Db(double mse) => mse <= 0 ? 99 : 10 * Math.Log10(255.0 * 255.0 / mse);

    /// <summary>
    /// The word after the first `name`, or null when the name is absent or comes last.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
