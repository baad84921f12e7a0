/*
 * Records a small live scene through a real ffmpeg process and checks both the finished files and
 * what is left after a failure. A test starts a recording on a RecordingStage, steps frames by
 * hand, disposes the audio input, camera input and recorder, then keeps stepping until a callback
 * arrives, since callbacks are delivered by the frame loop. The outcome is read from the completed
 * and failures lists, the recorder and the data folder. Several tests look into /proc for threads
 * and processes, so they depend on Linux.
 */
using System.Diagnostics;
using Wishreel.App.Shell;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using PColor = Wishreel.Platform.Rendering.Color;

namespace Wishreel.Tests.Desktop.Recording;

/// <summary>
/// The stage opens the one Raylib window of the process, so these tests must not overlap with
/// others that do the same.
/// </summary>
[Collection("window")]
public sealed class RecorderTests
{
    [Fact]
    public void Records_three_seconds_exactly_with_its_sound()
    {
        using var stage = new RecordingStage();
        stage.Frame();
        var completed = new List<string>();
        var (recorder, camera, audio) = stage.Start(360, 640, completed.Add);
        var name = Path.GetFileName(recorder.FilePath);
        Assert.Matches(@"^recording_\d{4}_\d{2}_\d{2}_\d{2}_\d{2}_\d{2}_\d{3}\.mp4$", name);
        // Starting a recording already stores the file name in the preferences, under the key the
        // stage set as NameKey, before any frame is recorded.
        Assert.Equal(name, stage.Game.Prefs.GetString(PPs.RecordingVideo));

        double startTime = stage.Game.Time.Time;
        for (int i = 0; i < 150; i++)
            stage.Frame();
        // Every recorded step is exactly one frame of game time.
        Assert.Equal(150 / 50.0, stage.Game.Time.Time - startTime, 5);
        // After the first second the drawing threads and the encoder were each given their own cores.
        var drawing = DrawingThreads();
        // The split can only be checked when the software GL driver's threads exist, which a
        // hardware driver doesn't have, and when there are at least four cores to share out.
        bool canSplit = drawing.Count > 0 && Environment.ProcessorCount >= 4;
        if (canSplit)
            Assert.NotNull(stage.Encoders.Last!.CoreSplitDecision);

        audio.Dispose();
        camera.Dispose();
        recorder.Dispose();
        // The second Dispose must do nothing: a repeated finish would show up as a second entry in
        // completed.
        recorder.Dispose();
        // Stops on a failure too, so that the assertion below reports the reason at once and not
        // after the full 60 seconds.
        stage.RunUntil(() => completed.Count > 0 || recorder.Completion.IsFaulted);

        Assert.Null(recorder.Failure);
        Assert.Equal([recorder.FilePath], completed);
        Assert.Equal(stage.DataFolder, Path.GetDirectoryName(recorder.FilePath));
        // Counting packets makes ffprobe go through the whole file, so the 150 below is the number
        // of frames really stored and not a figure from the header.
        var info = new FfmpegTools().Probe(recorder.FilePath, countPackets: true);
        Assert.Equal((360, 640), (info.Video!.Width, info.Video.Height));
        Assert.Equal(50, info.Video.FrameRate, 3);
        Assert.Equal(150, info.Video.Packets);
        Assert.Equal("aac", info.Audio!.Codec);
        Assert.Equal(RecordingStage.SampleRate, info.Audio.SampleRate);
        // An AAC packet holds 1024 samples, about 23 ms at 44100 Hz, so sound can't end exactly
        // with the picture; 30 ms leaves room for one packet.
        Assert.Equal(info.Video.Duration, info.Audio.Duration, 0.03);
        Assert.Empty(Directory.GetFiles(stage.DataFolder, "*.partial"));

        // The drawing threads have every core back for what follows the recording.
        if (canSplit)
        {
            // /proc/self/status describes the main thread, whose core list serves as the measure
            // for the drawing threads seen during the recording.
            var all = File.ReadAllText("/proc/self/status").Split('\n').First(l => l.StartsWith("Cpus_allowed_list:")).Split(':')[1].Trim();
            foreach (var tid in drawing)
                Assert.Equal(all, Allowed(tid));
        }

        // The callback came once; later frames bring nothing more.
        stage.RunUntil(() => false, 0.2);
        Assert.Single(completed);
    }

    /// <summary>
    /// While a recording is made the window shows the picture just recorded rather than drawing the
    /// scene again; it must be that picture the right way up and over the whole window, and a
    /// recording of another shape leaves the window to draw the scene itself.
    /// </summary>
    [Theory]
    [InlineData(360, 640, 0.02)]
    [InlineData(320, 180, 0.0)]
    public void The_window_shows_the_scene_as_it_did_before_the_recording(int width, int height, double differing)
    {
        // A still scene with a mark in its upper left, so a picture turned, moved or stale shows.
        using var stage = new RecordingStage(dress: root =>
        {
            // The ball moves with game time and would differ between the two pictures by itself.
            root.Children.First(c => c.Name == "Ball").SetActive(false);
            var mark = new SceneObject("Mark");
            mark.Transform.LocalPosition = new System.Numerics.Vector3(-2.5f, 4.5f, 0);
            mark.AddComponent(new SpriteRenderer
            {
                Sprite = new Sprite(Texture2D.Solid(PColor.White), pixelsPerUnit: 1.5f),
                Color = PColor.Hex("#FF2040"),
            });
            root.Add(mark);
        });
        stage.Frame();
        var before = stage.WindowPicture();
        // Makes sure the mark really is where the comparison needs it, at (54, 64) in the 180x320
        // window; without it an empty scene would pass as unchanged.
        Assert.Equal((0xFF, 0x20, 0x40), Rgb(before.At(before.Width * 3 / 10, before.Height * 2 / 10)));

        var completed = new List<string>();
        var (recorder, camera, audio) = stage.Start(width, height, completed.Add);
        stage.Frame();
        // A second step, so that the window has a recorded picture to show by the time it is
        // captured.
        stage.Frame();
        var during = stage.WindowPicture();
        audio.Dispose();
        camera.Dispose();
        recorder.Dispose();
        stage.RunUntil(() => completed.Count > 0 || recorder.Completion.IsFaulted);

        int changed = 0;
        for (int y = 0; y < before.Height; y++)
        {
            for (int x = 0; x < before.Width; x++)
            {
                var (a, b) = (before.At(x, y), during.At(x, y));
                // The three channel differences are added up, so small rounding from scaling, up
                // to 24 in total, doesn't count as a change.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24)
                    changed++;
            }
        }
        // For 360x640, the window's own shape, 0.02 allows 1152 of 57600 pixels to differ, as the
        // picture is scaled to fit. For 320x180 the scene is drawn directly, so no pixel may
        // change.
        Assert.True(changed <= differing * before.Width * before.Height, $"{changed} of {before.Width * before.Height} pixels changed while recording");
        Assert.Null(recorder.Failure);
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    [Fact]
    public void Each_frame_of_the_file_is_the_step_that_drew_it()
    {
        using var stage = new RecordingStage();
        stage.Frame();
        var completed = new List<string>();
        var (recorder, camera, audio) = stage.Start(180, 320, completed.Add);
        var purple = stage.Camera.BackgroundColor;
        // White on step 12 and on the very last step, which is still waiting to be read when the feed ends.
        for (int i = 0; i < 30; i++)
        {
            // Set before the step, so the colour belongs to the frame drawn by that same step.
            // Being off by one would put the bright frame at 11 or 13.
            stage.Camera.BackgroundColor = i is 12 or 29 ? PColor.White : purple;
            stage.Frame();
        }
        audio.Dispose();
        camera.Dispose();
        recorder.Dispose();
        stage.RunUntil(() => completed.Count > 0 || recorder.Completion.IsFaulted);

        Assert.Null(recorder.Failure);
        var brightness = new MediaTools(new FfmpegTools()).FrameBrightness(recorder.FilePath);
        // A lost final frame would give 29 here, and would take the second white step with it.
        Assert.Equal(30, brightness.Count);
        // Pairs each brightness with its frame number, then keeps the numbers of the bright ones.
        // White lies near 255, and the purple scene stays under 200.
        var bright = brightness.Select((b, i) => (b, i)).Where(f => f.b > 200).Select(f => f.i);
        Assert.Equal([12, 29], bright);
    }

    [Fact]
    public void An_encoder_killed_midway_leaves_no_file_and_says_why()
    {
        using var stage = new RecordingStage();
        // A leftover from a killed run is removed when the next run starts.
        var leftover = Path.Combine(stage.DataFolder, ".recording_2020_01_01_00_00_00_000.mp4.partial");
        File.WriteAllText(leftover, "half a video");
        stage.Encoders.RemoveLeftovers(stage.DataFolder);
        Assert.False(File.Exists(leftover));

        var completed = new List<string>();
        var failures = new List<string>();
        var (recorder, camera, audio) = stage.Start(360, 640, completed.Add);
        // Subscribed after the start but before any frame is stepped.
        recorder.Failed += failures.Add;
        for (int i = 0; i < 40; i++)
            stage.Frame();
        using (var ffmpeg = Process.GetProcessById(stage.Encoders.Last!.ProcessId))
        {
            ffmpeg.Kill();
            ffmpeg.WaitForExit();
        }
        // With ffmpeg gone, the game still has to step on without an exception; the failure is
        // reported through Failed and not thrown into the frame loop.
        for (int i = 0; i < 40; i++)
            stage.Frame();
        recorder.Dispose();
        audio.Dispose();
        camera.Dispose();
        stage.RunUntil(() => failures.Count > 0);

        Assert.Empty(completed);
        // Forty more frames met a dead encoder and Dispose followed, yet the user is to be told
        // only once.
        Assert.Single(failures);
        Assert.Contains("could not be made", failures[0]);
        // The task wraps its error in an AggregateException, so the recorder's own exception is
        // the inner one.
        Assert.IsType<RecordingException>(recorder.Completion.Exception!.InnerException);
        Assert.False(File.Exists(recorder.FilePath));
        Assert.Empty(Directory.GetFiles(stage.DataFolder, "*.partial", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_encoder_that_stops_reading_is_killed_and_the_recording_fails_within_its_deadline()
    {
        using var temp = new Wishreel.Tests.Platform.TempFolder();
        // Passes ffmpeg's checks, then takes nothing and never ends, as an ffmpeg does after a SIGTERM mid-export.
        var fake = temp.File("ffmpeg");
        // The raw string drops the common indentation, which puts #! at the very start of the file
        // as the kernel requires. The exec replaces the shell with sleep under the same process
        // id, so killing that id ends the whole fake.
        File.WriteAllText(fake, """
            #!/bin/sh
            case "$*" in
              *-version*) echo "ffmpeg version 6.1.1"; exit 0 ;;
              *-encoders*) echo " V....D libx264  H.264"; exit 0 ;;
            esac
            exec sleep 600
            """);
        // A file written as text has no execute permission, and without it Linux would refuse to
        // start the script.
        if (OperatingSystem.IsLinux())
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Two seconds in place of the stage's usual ten keep the wait for the stalled encoder
        // short.
        using var stage = new RecordingStage(tools: new FfmpegTools(fake), stallSeconds: 2);
        var failures = new List<string>();
        var (recorder, camera, audio) = stage.Start(360, 640, _ => Assert.Fail("a stuck encoder made a file"));
        recorder.Failed += failures.Add;
        int pid = stage.Encoders.Last!.ProcessId;

        var watch = Stopwatch.StartNew();
        double longestFrame = 0;
        // Frames go on until the recorder itself gives up; the 30 seconds only stop the test from
        // looping for ever if it doesn't.
        while (recorder.Failure == null && watch.Elapsed.TotalSeconds < 30)
        {
            var frame = Stopwatch.StartNew();
            stage.Frame();
            // The slowest single step matters, because a frame that waits for the encoder freezes
            // the window for that long.
            longestFrame = Math.Max(longestFrame, frame.Elapsed.TotalSeconds);
        }
        Assert.NotNull(recorder.Failure);
        Assert.True(longestFrame < 10, $"a frame waited {longestFrame:0.0} s for the encoder");
        Assert.StartsWith("The video could not be finished", recorder.Failure);

        recorder.Dispose();
        audio.Dispose();
        camera.Dispose();
        stage.RunUntil(() => failures.Count > 0, seconds: 20);
        Assert.Single(failures);
        Assert.StartsWith("The video could not be finished", failures[0]);
        // A killed process may remain in /proc as a zombie until its parent collects it. The state
        // letter in stat follows the name in brackets, so ") Z " counts as ended.
        Assert.False(Directory.Exists($"/proc/{pid}") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z "), "the stuck encoder is still running");
        Assert.False(File.Exists(recorder.FilePath));
        Assert.Empty(Directory.GetFiles(stage.DataFolder, "*.partial", SearchOption.AllDirectories));
        Assert.Contains(stage.Log.Lines, l => l.Message.Contains("took no frames"));
    }

    /// <summary>Frames recorded before ffmpeg gets its SIGTERM; none left means it gets it as the file is being finished.</summary>
    public static TheoryData<int> StopMoments => [2, 50, 150, 0];

    /// <summary>
    /// ffmpeg asked to stop at any moment of a recording either finishes a whole file or the
    /// recording ends with its message, within the deadline; nothing waits for ever, nothing half-made is left.
    /// </summary>
    [Theory]
    [MemberData(nameof(StopMoments))]
    public void An_encoder_asked_to_stop_ends_the_recording_with_its_message_and_nothing_hangs(int frames)
    {
        using var stage = new RecordingStage(stallSeconds: 3);
        var failures = new List<string>();
        var completed = new List<string>();
        var (recorder, camera, audio) = stage.Start(360, 640, completed.Add);
        recorder.Failed += failures.Add;
        for (int i = 0; i < (frames > 0 ? frames : 60); i++)
            stage.Frame();
        int pid = stage.Encoders.Last!.ProcessId;
        // For the 0 case the recorder is closed first, so the signal reaches ffmpeg while it is
        // writing the end of the file. The Dispose further down is then a harmless second call.
        if (frames == 0)
            recorder.Dispose();
        Process.Start("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        // Keeps feeding frames until the recorder notices that ffmpeg has gone, for at most 400
        // steps. The 0 case skips this, its recorder being closed already.
        for (int i = 0; i < 400 && recorder.Failure == null && frames > 0; i++)
            stage.Frame();
        recorder.Dispose();
        audio.Dispose();
        camera.Dispose();
        stage.RunUntil(() => failures.Count + completed.Count > 0, seconds: 30);

        Assert.True(failures.Count + completed.Count == 1, $"{completed.Count} completions and {failures.Count} failures");
        if (completed.Count == 1)
        {
            // A whole file is an acceptable ending only when all frames had been handed over
            // before the signal; stopped midway, the recording has to fail.
            Assert.Equal(0, frames);
            Assert.NotNull(new FfmpegTools().Probe(completed[0], countPackets: false).Video);
        }
        else
        {
            Assert.Matches("^The video could not be (made|finished)", failures[0]);
            Assert.False(File.Exists(recorder.FilePath));
        }
        Assert.Empty(Directory.GetFiles(stage.DataFolder, "*.partial", SearchOption.AllDirectories));
        // The message can arrive slightly before the process is gone, so its end is awaited for up
        // to five seconds.
        Assert.True(SpinWait.SpinUntil(() => !Directory.Exists($"/proc/{pid}") || File.ReadAllText($"/proc/{pid}/stat").Contains(") Z "), 5000), "ffmpeg is still running");
    }

    [Fact]
    public void A_start_keeps_a_recording_ffmpeg_finished_after_its_run_closed_and_drops_half_made_ones()
    {
        using var stage = new RecordingStage();
        var completed = new List<string>();
        var (recorder, camera, audio) = stage.Start(360, 640, completed.Add);
        for (int i = 0; i < 25; i++)
            stage.Frame();
        recorder.Dispose();
        audio.Dispose();
        camera.Dispose();
        stage.RunUntil(() => completed.Count > 0);
        // As ffmpeg leaves it when the app is gone before the rename: whole, under its hidden name.
        var whole = Path.Combine(stage.DataFolder, "." + Path.GetFileName(recorder.FilePath) + FfmpegEncoder.PartialSuffix);
        File.Move(recorder.FilePath, whole);
        var half = Path.Combine(stage.DataFolder, ".recording_2020_01_01_00_00_00_000.mp4.partial");
        // The first 4096 bytes of a real video start like a proper file but break off, so telling
        // the two leftovers apart takes more than a look at the name or the opening bytes.
        File.WriteAllBytes(half, File.ReadAllBytes(whole)[..4096]);

        var kept = stage.Encoders.RemoveLeftovers(stage.DataFolder);

        // The whole leftover is returned under its final path, with the leading dot and the suffix
        // removed; the cut one is deleted and not listed.
        Assert.Equal([recorder.FilePath], kept);
        Assert.True(File.Exists(recorder.FilePath));
        Assert.Empty(Directory.GetFiles(stage.DataFolder, "*.partial"));
    }

    [Fact]
    public void A_missing_encoder_is_named_and_nothing_is_written()
    {
        var tools = new FfmpegTools("/nonexistent/ffmpeg");
        var error = Assert.Throws<RecordingException>(tools.EnsureUsable);
        // The quote mark directly before ffmpeg means the message names the program alone; the
        // full path in quotes would not match.
        Assert.Contains("\"ffmpeg\"", error.Message);
    }

    /// <summary>The software GL driver's drawing threads in this process.</summary>
    private static List<int> DrawingThreads() =>
        Directory.GetDirectories("/proc/self/task").Select(d => int.Parse(Path.GetFileName(d)))
            .Where(tid => File.ReadAllText($"/proc/self/task/{tid}/comm").StartsWith("llvmpipe-")).ToList();

    /// <summary>
    /// The kernel writes the line as a label, a tab and a list such as 0-7. Splitting at the colon
    /// and trimming leaves the bare list, which can be compared as text.
    /// </summary>
    private static string Allowed(int tid) =>
        File.ReadAllText($"/proc/self/task/{tid}/status").Split('\n').First(l => l.StartsWith("Cpus_allowed_list:")).Split(':')[1].Trim();
}
