using System.Text.Json;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>The real app on its own content server, from an empty data folder to a theme playing in the preview.</summary>
public sealed class CatalogueWindowTests
{
    [Fact]
    public void Start_then_a_category_then_a_tile_of_birthday_plays_its_theme_in_the_preview()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var categories = temp.File("categories.png");
        var themes = temp.File("themes.png");
        var playing = temp.File("playing.png");
        File.WriteAllLines(temp.File("drive.txt"),
        [
            "wait-until CanvMainMenu/Panel 120",
            "press OnClickAccept 30",
            "press OnClickStartbutton 60",
            "wait-until CanvCategory/Panel 20",
            "wait-until CanvTouch/Panel/Card/panelOfAnim 60",
            "click CanvTouch/Panel/Touch",
            "assert-inactive CanvTouch/Panel",
            "wait 1",
            $"shot {categories}",
            "press btnbdayClick 30",
            "wait-until CanvTheme/Panel 10",
            "assert-text CanvTheme/Panel/TopBar/Title \"Birthday\"",
            "wait 1",
            $"shot {themes}",
            "click @LayOut/#0",
            "wait-until @Timeline4Preview 60",
            "assert-active //ObjInputScript",
            "wait 4", // past the gesture hint, which has a clock of its own
            "seek @Timeline4Preview 6.5",
            "wait 0.3",
            $"shot {playing}",
            // The last of the seven tiles is reached by the wheel, below the first screen.
            "key Escape",
            "wait-until CanvTouch/Panel/Card/panelOfAnim 60",
            "click CanvTouch/Panel/Touch",
            "press btnbdayClick 30",
            "wait-until CanvTheme/Panel 10",
            "assert-active @LayOut/#6",
            "wheel CanvTheme/Panel/Viewport -60 0.4",
            "wait 0.5",
            "click @LayOut/#6",
            "wait-until @Timeline4Preview 60",
            "quit",
        ]);
        var metrics = temp.File("metrics.jsonl");
        var run = DesktopApp.Run(["--data-dir", temp.File("data"), "--drive", temp.File("drive.txt"), "--metrics", metrics],
            start => start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content, timeoutSeconds: 280);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        ReferencePictures.Match(categories, "categories");
        ReferencePictures.Match(themes, "theme-list-birthday");
        ReferencePictures.Match(playing, "preview-birthday-6.5s");

        // The theme's pictures and glyphs were readied under the loading screen: while it plays, also
        // past the jump to 6.5 s that shows the age for the first time, nothing goes to the GPU in
        // the middle of a frame.
        var played = File.ReadLines(metrics).Select(l => JsonDocument.Parse(l).RootElement)
            .First(e => e.GetProperty("event").GetString() == "frames" && e.TryGetProperty("scope", out var s) && s.GetString() == "preview-playing");
        Assert.True(played.GetProperty("count").GetInt32() > 30, played.ToString());
        Assert.Equal(0, played.GetProperty("uploads").GetInt32());
        Assert.Equal(0, played.GetProperty("glyphs_at_once").GetInt32());
    }
}
