using System.Diagnostics;
using Wishreel.App.Recording;
using Wishreel.App.Shell;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Storage;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>
/// Closing the real window (a signal, the window manager's close, the app's own quit) never loses
/// a video: one being finished is waited for and kept, one being made is only dropped when the
/// user says so, and then nothing of it is left. ffmpeg here takes three seconds longer to end
/// than it needs, so the close lands while the file is being finished.
/// </summary>
[Collection("window")]
public sealed class ClosingWindowTests
{
    public static TheoryData<string> Closes => ["signal", "window manager", "app"];

    [Theory]
    [MemberData(nameof(Closes))]
    public void Closing_as_the_play_screen_appears_waits_for_the_video_and_keeps_it(string close)
    {
        using var run = new ClosingRun();
        var ready = run.File("play.png");
        var script = run.ToSave();
        script.AddRange([
            "wait-until CanvPlayShareExit/Panel 300",
            "wait 0.5",
            $"assert-text //Finishing/Label \"{UIPlayShareExit.FinishingText}\"",
            $"shot {ready}",
            close == "app" ? "quit" : "wait 120",
        ]);
        var result = run.Start(script, app =>
        {
            if (close == "app")
                return;
            run.WaitForFile(app, ready, 400);
            Close(app.Process, close);
        });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        Assert.Contains(run.LogLines, l => l.Contains("the video was finished") && l.Contains("after the close"));
        var kept = Assert.Single(Directory.GetFiles(run.Data, "recording_*.mp4"));
        Assert.Empty(Directory.GetFiles(run.Data, "*.partial"));
        Assert.True(File.Exists(Path.Combine(run.Videos, "Wishreel", Path.GetFileName(kept))), "no gallery copy");
        Assert.Equal(Path.GetFileName(kept), run.StoredName());
        var info = new FfmpegTools().Probe(kept, countPackets: true);
        Assert.Equal(885, info.Video!.Packets);
        ReferencePictures.Match(ready, "play-finishing");
    }

    [Theory]
    [InlineData("window manager")]
    [InlineData("signal")]
    public void Closing_while_recording_asks_and_closing_anyway_leaves_no_video(string close)
    {
        using var run = new ClosingRun();
        var first = run.File("recording1.png");
        var second = run.File("recording2.png");
        var asked = run.File("asked.png");
        var script = run.ToSave();
        script.AddRange(["wait-until CanvRecording/Panel 10", "wait 2", $"shot {first}"]);
        if (close == "window manager")
        {
            // The first close is taken back with the back key and the recording goes on; the second is carried out.
            script.AddRange([
                "wait-until //CloseDialog 30",
                $"assert-text //CloseDialog/Card/Body \"{ReplayCam.CloseQuestion}\"",
                $"shot {asked}",
                "key Escape",
                "wait 1",
                "assert-inactive CanvRecording/CloseDialog",
                "assert-active CanvRecording/Panel",
                $"shot {second}",
                "wait-until //CloseDialog 30",
                "press OnClickStopAndClose 10",
            ]);
        }
        script.Add("wait 120");
        var result = run.Start(script, app =>
        {
            run.WaitForFile(app, first, 400);
            Close(app.Process, close);
            if (close != "window manager")
                return;
            run.WaitForFile(app, second, 60);
            Close(app.Process, close);
        });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}\n{result.Stdout}");
        Assert.Contains(run.LogLines, l => l.Contains("is dropped"));
        Assert.Empty(Directory.GetFiles(run.Data, "recording_*.mp4"));
        Assert.Empty(Directory.GetFiles(run.Data, "*.partial"));
        Assert.False(Directory.Exists(Path.Combine(run.Videos, "Wishreel")) && Directory.GetFiles(Path.Combine(run.Videos, "Wishreel")).Length > 0);
        // The video is lost, the edit is not: its draft waits on the main menu.
        var draft = Assert.Single(Directory.GetFiles(Path.Combine(run.Data, "drafts"), "*.json"));
        Assert.Contains("\"Zoe\"", File.ReadAllText(draft));
        if (close == "window manager")
            ReferencePictures.Match(asked, "close-while-recording", ignore: OutsideTheCard);
    }

    /// <summary>The theme goes on moving under the question; only its card is compared.</summary>
    private static readonly Area[] OutsideTheCard =
        [new(0, 0, 540, 262), new(0, 698, 540, 262), new(0, 262, 42, 436), new(498, 262, 42, 436)];

    private static void Close(Process app, string how)
    {
        if (how == "signal")
            Process.Start("kill", ["-TERM", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        else
            WindowClose.Send("Wishreel", app.Id);
    }

    /// <summary>One run of the app on a fresh data folder, with a birthday theme filled in and its recording under way.</summary>
    private sealed class ClosingRun : IDisposable
    {
        private readonly TempFolder _temp = new();

        public ClosingRun()
        {
            Directory.CreateDirectory(Videos);
            Directory.CreateDirectory(Bin);
            var real = Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(d => Path.Combine(d, "ffmpeg")).First(System.IO.File.Exists);
            var slow = Path.Combine(Bin, "ffmpeg");
            // Only a recording's ffmpeg (writing a partial file) is slow to end, after its file is whole.
            System.IO.File.WriteAllText(slow, $"#!/bin/sh\n\"{real}\" \"$@\"\nrc=$?\ncase \"$*\" in *.partial*) sleep 3 ;; esac\nexit $rc\n");
            if (OperatingSystem.IsLinux())
                System.IO.File.SetUnixFileMode(slow, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        public string Data => _temp.File("data");
        public string Videos => _temp.File("Videos");
        private string Bin => _temp.File("bin");

        public string File(string name) => _temp.File(name);

        public IEnumerable<string> LogLines => System.IO.File.ReadAllLines(Path.Combine(Data, "wishreel.log"));

        public string StoredName()
        {
            using var log = new Logger(_temp.File("read.log"), toConsole: false);
            return new PreferenceStore(Path.Combine(Data, "prefs.json"), log).GetString(PPs.RecordingVideo);
        }

        public List<string> ToSave()
        {
            var photo = _temp.File("photo.png");
            System.IO.File.WriteAllBytes(photo, VideoRoadWindowTests.Solid(400, 400, 0x19, 0xB5, 0xF5));
            var script = new List<string> { "wait-until CanvMainMenu/Panel 120", "press OnClickAccept 30" };
            script.AddRange(VideoRoadWindowTests.OpenThemeAndFill(photo, "Zoe"));
            script.AddRange(VideoRoadWindowTests.SaveWithThemeMusic);
            return script;
        }

        /// <summary>Runs the script while <paramref name="act"/> works on the running app from outside.</summary>
        public DesktopApp.Result Start(List<string> script, Action<DesktopApp.Running> act)
        {
            var drive = _temp.File("drive.txt");
            System.IO.File.WriteAllLines(drive, script);
            using var app = DesktopApp.Start(["--data-dir", Data, "--size", "540x960", "--drive", drive], start =>
            {
                start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content;
                start.Environment["XDG_CONFIG_HOME"] = _temp.File("config");
                start.Environment["XDG_VIDEOS_DIR"] = Videos;
                start.Environment["XDG_PICTURES_DIR"] = _temp.Path;
                start.Environment["PATH"] = Bin + ":" + Environment.GetEnvironmentVariable("PATH");
            });
            act(app);
            return app.Wait(600);
        }

        public void WaitForFile(DesktopApp.Running app, string path, int seconds)
        {
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (!System.IO.File.Exists(path))
            {
                if (app.Process.HasExited && app.Wait(0) is var ended)
                    Assert.Fail($"the app ended (exit {ended.ExitCode}) before {Path.GetFileName(path)} was taken\n{ended.Stdout}\n{ended.Stderr}");
                if (DateTime.UtcNow > end)
                    Assert.Fail($"{Path.GetFileName(path)} was not taken within {seconds} s");
                Thread.Sleep(20);
            }
        }

        public void Dispose() => _temp.Dispose();
    }
}
