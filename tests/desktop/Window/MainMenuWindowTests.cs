/*
 * Drives the app with script files and judges each run by its exit code, its output and what it
 * leaves in the data folder. One test walks the way from the first start to the categories; the
 * other makes a script fail on purpose, because the window tests rely on a failed step ending the
 * run with a non-zero code.
 */
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>The real app in the real window, driven as a user would from a fresh data folder.</summary>
public sealed class MainMenuWindowTests
{
    [Fact]
    public void From_start_to_the_categories_through_terms_and_start()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var menu = temp.File("menu.png");
        // Directly after Start is pressed the menu must still be showing; it may go only once the
        // category panel is there. The touch guide then lies over the categories until one click
        // removes it.
        File.WriteAllLines(temp.File("drive.txt"),
        [
            "wait-until CanvMainMenu/Panel 120",
            "assert-active CanvTermsOfUse/Panel",
            "press OnClickAccept",
            "assert-inactive CanvTermsOfUse/Panel",
            "assert-text CanvMainMenu/Panel/Startbtn/Label \"Start\"",
            // The menu at rest: its content ready and the splash gone.
            "wait-until-inactive CanvMainMenu/Panel/StartupLoading/LoadingText 120",
            "wait-until-inactive CanvSplash/Panel 20",
            "wait 1",
            $"shot {menu}",
            "press OnClickStartbutton",
            "assert-active CanvMainMenu/Panel",
            "wait-until CanvCategory/Panel 10",
            "assert-inactive CanvMainMenu/Panel",
            "assert-active CanvTouch/Panel",
            "click CanvTouch/Panel/Touch",
            "assert-inactive CanvTouch/Panel",
            "assert-active CanvCategory/Panel",
            "quit",
        ]);
        var run = DesktopApp.Run(["--data-dir", temp.File("data"), "--drive", temp.File("drive.txt")],
            start => start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content, timeoutSeconds: 280);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        ReferencePictures.Match(menu, "main-menu");
        // Accepting the terms has to reach the disk, or the next start would ask again.
        Assert.Contains("\"Terms\"", File.ReadAllText(temp.File("data/prefs.json")));
    }

    [Fact]
    public void A_failed_assertion_ends_the_run_with_its_reason()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        // The settings panel is closed at this point, so the second step fails and the quit after
        // it is never reached.
        File.WriteAllLines(temp.File("drive.txt"), ["wait-until CanvMainMenu/Panel 20", "assert-active CanvSetting/Panel", "quit"]);
        var run = DesktopApp.Run(["--data-dir", temp.File("data"), "--drive", temp.File("drive.txt")]);

        Assert.Equal(1, run.ExitCode);
        // Both streams are searched, so the test does not depend on which one carries the message.
        Assert.Contains("'CanvSetting/Panel' is inactive", run.Stdout + run.Stderr);
    }
}
