/*
 * Runs the desktop app as a process of its own and steers it by a script of commands written
 * beforehand. The script goes from the main menu through the category and theme screens to the
 * preview, and saves a picture at three of these points. The test then judges the run by its exit
 * code and by how many colours the pictures hold.
 */
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop;

/// <summary>The real app on its own content server, from an empty data folder to a theme playing in the preview.</summary>
public sealed class CatalogueWindowTests
{
    [Fact]
    public void StartThenACategoryThenATileOfBirthdayPlaysItsThemeInThePreview()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var categories = temp.File("categories.png");
        var themes = temp.File("themes.png");
        var playing = temp.File("playing.png");
        // The script must be complete before the app starts, since its path is passed on the
        // command line.
        File.WriteAllLines(temp.File("drive.txt"),
        [
            "wait-until CanvMainMenu/Panel 120",
            "press OnClickAccept 30",
            "press OnClickStartbutton 60",
            "wait-until CanvCategory/Panel 20",
            "wait-until CanvTouch/Panel/Card/panelOfAnim 60",
            "click CanvTouch/Panel/Touch",
            "assert-inactive CanvTouch/Panel",
            $"shot {categories}",
            "press btnbdayClick 30",
            "wait-until CanvTheme/Panel 10",
            "assert-text CanvTheme/Panel/TopBar/Title \"Birthday\"",
            $"shot {themes}",
            "click @LayOut/#0",
            "wait-until @Timeline4Preview 60",
            "assert-active //ObjInputScript",
            "wait 4",
            $"shot {playing}",
            "quit",
        ]);
        // The data folder lies in the fresh temporary folder, so no earlier state is found, and
        // the content comes from the repository.
        var run = DesktopApp.Run(["--data-dir", temp.File("data"), "--drive", temp.File("drive.txt")],
            start => start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content, timeoutSeconds: 280);

        // The exit code is checked before the pictures, because a run that stopped early may not
        // have saved them; its output goes into the message.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        foreach (var shot in new[] { categories, themes })
            Assert.True(PngReader.Read(shot).DistinctColors() > 300, $"{Path.GetFileName(shot)} is nearly flat");
        // The theme's gradient, balloons and confetti give far more colours than the screen's flat chrome.
        var picture = PngReader.Read(playing);
        Assert.True(picture.DistinctColors() > 2000, $"the preview has only {picture.DistinctColors()} colours");
    }
}
