using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop;

/// <summary>The real app on its own content server, from an empty data folder to a theme list.</summary>
public sealed class CatalogueWindowTests
{
    private static string RepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "content", "music")))
                return Path.Combine(d.FullName, "content");
        }
        throw new DirectoryNotFoundException("content/ not found above the test binaries");
    }

    [Fact]
    public void StartThenTheOverlayThenACategoryShowsItsThemeList()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var categories = temp.File("categories.png");
        var themes = temp.File("themes.png");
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
            "quit",
        ]);
        var run = DesktopApp.Run(["--data-dir", temp.File("data"), "--drive", temp.File("drive.txt")],
            start => start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoContent(), timeoutSeconds: 240);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        foreach (var shot in new[] { categories, themes })
        {
            var picture = PngReader.Read(shot);
            Assert.True(picture.DistinctColors() > 300, $"{Path.GetFileName(shot)} has only {picture.DistinctColors()} colours");
        }
    }
}
