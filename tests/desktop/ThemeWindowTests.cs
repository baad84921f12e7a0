/*
 * Plays a script of UI steps in the app through `--drive`, opening the first theme under the
 * birthday button, and saves a screenshot of its preview. The picture is judged by its number of
 * distinct colours rather than against a reference, so the exact moment of the animation it
 * catches need not match.
 */
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop;

/// <summary>The real app on its own content server, from the main menu to Balloon Bash playing in the preview.</summary>
public sealed class ThemeWindowTests
{
    private static string RepoContent()
    {
        // Climbs from the test binaries' folder to the nearest ancestor holding content/themes.
        // Looking for both levels passes over a folder that merely happens to be called content.
        // Running out of parents throws.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "content", "themes")))
                return Path.Combine(d.FullName, "content");
        }
        throw new DirectoryNotFoundException("content/ not found above the test binaries");
    }

    [Fact]
    public void ATileOfBirthdayPlaysItsThemeInThePreview()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var playing = temp.File("playing.png");
        File.WriteAllLines(temp.File("drive.txt"),
        [
            "wait-until CanvMainMenu/Panel 120",
            "press OnClickAccept 30",
            "press OnClickStartbutton 60",
            "wait-until CanvCategory/Panel 20",
            "wait-until CanvTouch/Panel/Card/panelOfAnim 60",
            "click CanvTouch/Panel/Touch",
            "press btnbdayClick 30",
            "wait-until CanvTheme/Panel 10",
            "click CanvTheme/Panel/Viewport/Content/#0",
            "wait-until @Timeline4Preview 60",
            "assert-active //ObjInputScript",
            "wait 4",
            $"shot {playing}",
            "quit",
        ]);
        var run = DesktopApp.Run(["--data-dir", temp.File("data"), "--drive", temp.File("drive.txt")],
            start => start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoContent(), timeoutSeconds: 280);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        // Read only after the exit code has passed, since a script that stopped early may have
        // saved no picture.
        var picture = PngReader.Read(playing);
        // The theme's gradient, balloons and confetti give far more colours than the screen's flat chrome.
        Assert.True(picture.DistinctColors() > 2000, $"the preview has only {picture.DistinctColors()} colours");
    }
}
