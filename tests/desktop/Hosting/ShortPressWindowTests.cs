/*
 * Drives the real app to its settings through a script, taps Escape through the X server, and
 * checks that the settings close. The script's screenshot signals that they are open, and its
 * later steps judge whether the tap was seen.
 */
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Hosting;

/// <summary>The real window sees a key pressed and released within one frame.</summary>
public sealed class ShortPressWindowTests
{
    [Fact]
    public async Task An_Escape_pressed_and_released_between_two_frames_closes_the_settings()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var ready = temp.File("ready.png");
        File.WriteAllLines(temp.File("drive.txt"),
        [
            "wait-until CanvMainMenu/Panel 120",
            "press OnClickAccept 30",
            "press OnclickSetting 60",
            "wait-until CanvSetting/Panel 5",
            $"shot {ready}",
            "wait-until-inactive CanvSetting/Panel 15",
            "assert-active CanvMainMenu/Panel",
            "quit",
        ]);
        using var app = new RunningApp(["--data-dir", temp.File("data"), "--drive", temp.File("drive.txt")]);
        Assert.True(await app.WaitForFile(ready, 240), "the settings did not open\n" + await app.Output());
        // The window opens centred on the 1280 x 1024 virtual screen.
        XTestInput.TapEscapeAt(640, 512);
        // Outlasts the script's own 15-second wait for the settings to close, so a missed key can
        // show as the app's exit code.
        var exit = await app.WaitForExit(60);
        Assert.True(exit == 0, $"exit {exit}\n{await app.Output()}");
    }
}
