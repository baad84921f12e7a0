/*
 * Starts the app on a small copy of the content sources that has no build yet, once with the tools
 * it needs and once without the one for music. SmallCheckout makes that copy inside the test's
 * temporary folder, so each build begins from nothing and leaves the repository alone. The first
 * test lets a script end the app and reads the order of events from its log; the second watches
 * the log while the app runs and closes the window itself.
 */
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>The window's first start on a checkout whose content is not built yet.</summary>
public sealed class FirstStartWindowTests
{
    [Fact]
    public void The_window_shows_the_build_in_progress_and_the_app_starts_once_the_content_is_ready()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var content = SmallCheckout(temp);
        var shot = temp.File("first-start.png");
        // The long wait covers the whole content build, and stays below the run's own limit of 280
        // seconds so that a stuck build fails in the script first.
        File.WriteAllLines(temp.File("drive.txt"), ["wait-until CanvMainMenu/Panel 240", "quit"]);

        var run = DesktopApp.Run(["--data-dir", temp.File("data"), "--drive", temp.File("drive.txt"), "--first-start-shot", shot],
            start => start.Environment["WISHREEL_CONTENT_SOURCES"] = content, timeoutSeconds: 280);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        var log = File.ReadAllLines(temp.File("data/wishreel.log"));
        int open = Array.FindIndex(log, l => l.Contains("Window open; preparing the content."));
        int built = Array.FindIndex(log, l => l.Contains("Content built into"));
        int startup = Array.FindIndex(log, l => l.Contains("Scene 'Startup' loaded"));
        // FindIndex gives -1 for a missing line. As the first index must be at least 0 and each
        // next one larger, this proves that all three lines are there and in order.
        Assert.True(open >= 0 && open < built && built < startup, string.Join('\n', log));
        // The build goes beside the content folder, and a single folder there means one build with
        // no half-made one left behind.
        Assert.Single(Directory.GetDirectories(temp.File("checkout/.content-build")));
        ReferencePictures.Match(shot, "first-start");
    }

    [Fact]
    public void A_build_that_fails_says_what_failed_and_how_to_fix_it_until_the_window_is_closed()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var content = SmallCheckout(temp);
        // A machine without fluidsynth: the music cannot be made.
        var bin = temp.File("bin");
        // This folder replaces PATH instead of going in front of it, so fluidsynth is not found
        // even on a machine that has it.
        Directory.CreateDirectory(bin);
        foreach (var tool in new[] { "dotnet", "ffmpeg", "ffprobe" })
        {
            // The first match in PATH order is linked, as a shell would choose it; First throws if
            // the machine lacks the tool.
            var found = Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(d => Path.Combine(d, tool)).First(File.Exists);
            File.CreateSymbolicLink(Path.Combine(bin, tool), found);
        }
        var shot = temp.File("failed.png");
        using var app = DesktopApp.Start(["--data-dir", temp.File("data"), "--size", "540x960", "--first-start-shot", shot], start =>
        {
            start.Environment["WISHREEL_CONTENT_SOURCES"] = content;
            start.Environment["PATH"] = bin;
        });
        var end = DateTime.UtcNow.AddSeconds(240);
        // The log may not exist yet in the first moments, so its existence is tested before it is
        // read.
        while (!File.Exists(temp.File("data/wishreel.log")) || !File.ReadAllText(temp.File("data/wishreel.log")).Contains("could not be prepared"))
        {
            // An app that has ended can write no more to its log, so the test fails at once
            // instead of waiting out the 240 seconds.
            Assert.False(app.Process.HasExited, "the app ended instead of saying what failed");
            Assert.True(DateTime.UtcNow < end, "the build did not fail");
            Thread.Sleep(100);
        }
        // The screen stays on what failed: the app does not start on content that is not there.
        Thread.Sleep(1500);
        Assert.False(app.Process.HasExited);
        WindowClose.Send("Wishreel", app.Process.Id);
        var run = app.Wait(90);

        // Closing the window is a normal end even after a failed build; the reason and the remedy
        // are on the error stream.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("sudo apt-get install fluidsynth", run.Stderr);
        Assert.DoesNotContain(File.ReadAllLines(temp.File("data/wishreel.log")), l => l.Contains("Scene 'Startup' loaded"));
        ReferencePictures.Match(shot, "first-start-failed");
    }

    /// <summary>A small checkout of its own: the guide, the cards, one piece of music and two themes.</summary>
    private static string SmallCheckout(TempFolder temp)
    {
        var content = temp.File("checkout/content");
        foreach (var dir in new[] { "tutorial", "tutorial/screens", "thumbnails", "music", "themes" })
            Directory.CreateDirectory(Path.Combine(content, dir));
        // GetFiles does not go into subfolders, which is why the screens are listed beside their
        // parent folder.
        foreach (var dir in new[] { "tutorial", "tutorial/screens", "thumbnails" })
        {
            foreach (var f in Directory.GetFiles(Path.Combine(RepoFolders.Content, dir)))
                File.Copy(f, Path.Combine(content, dir, Path.GetFileName(f)));
        }
        File.Copy(Path.Combine(RepoFolders.Content, "music", "emotional.tune"), Path.Combine(content, "music", "emotional.tune"));
        // Only these theme files are copied, which keeps the build short enough for the time
        // limits above.
        foreach (var theme in new[] { "bday0", "love0" })
            File.Copy(Path.Combine(RepoFolders.Content, "themes", theme + ".json"), Path.Combine(content, "themes", theme + ".json"));
        return content;
    }
}
