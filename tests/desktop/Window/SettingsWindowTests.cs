/*
 * Drives the desktop app through one scripted session and compares the screenshots it leaves with
 * stored references. The script is built as a list of lines, written to a temp file and handed to
 * the app, which must exit with 0 before any picture is compared. Screenshot names link the two
 * halves: each name the script writes is read again after the run.
 */
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>Settings and the seven tutorial pages in the real window, on the app's own content server.</summary>
public sealed class SettingsWindowTests
{
    [Fact]
    public void Settings_then_every_tutorial_page_and_back_to_the_menu()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var lines = new List<string>
        {
            "wait-until CanvMainMenu/Panel 120",
            "press OnClickAccept 30",
            "press OnclickSetting 60",
            "wait-until CanvSetting/Panel 5",
            "wait 0.5",
            $"shot {temp.File("settings.png")}",
            "press btnOnClickHowToUse 30",
            "wait-until CanvHowToUse/Panel/PanelHowtouse/Page1 10",
        };
        // Each round takes its shot before pressing Next, since that press leaves the page. The
        // seventh press closes the tutorial, which the asserts after the loop rely on.
        for (int page = 1; page <= 7; page++)
        {
            lines.Add($"assert-active CanvHowToUse/Panel/btn{page}");
            lines.Add($"shot {temp.File($"page{page}.png")}");
            lines.Add($"press Onclickpanel{page}Next");
        }
        lines.AddRange(["assert-inactive CanvHowToUse/Panel", "assert-active CanvSetting/Panel", "press OnClickBack", "assert-active CanvMainMenu/Panel", "quit"]);
        File.WriteAllLines(temp.File("drive.txt"), lines);
        var run = DesktopApp.Run(["--data-dir", temp.File("data"), "--drive", temp.File("drive.txt")],
            start => start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content, timeoutSeconds: 280);

        // Checked first, so a script that stopped early reports its own output instead of a
        // missing screenshot.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        // This machine's memory picks the recommended quality, so the reference holds for machines with 4.5 GB or more.
        ReferencePictures.Match(temp.File("settings.png"), "settings");
        for (int page = 1; page <= 7; page++)
            ReferencePictures.Match(temp.File($"page{page}.png"), $"tutorial-page{page}");
    }
}
