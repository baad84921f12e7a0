/*
 * Starts the desktop program as a separate process through DesktopApp.Run and judges it from
 * outside: by its exit code, its error output and the files it leaves in a temporary folder. Tests
 * that need a window call DesktopApp.RequireDisplay first; the two that expect a refusal before
 * any window opens do not. A run is ended by its screenshot, by the quit command of a drive
 * script, or by a refusal with exit code 2.
 */
using System.Text.Json;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>The real window under Xvfb: what it draws, its sizes, its metrics, and how it refuses to start without a display.</summary>
public sealed class WindowTests
{
    /// <summary>
    /// One portrait and one landscape size, so a frame drawn with width and height swapped fails
    /// the size check.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void Gallery_draws_a_designed_frame_at_the_window_size(int width, int height)
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var shot = temp.File("gallery.png");
        var run = DesktopApp.Run(["--gallery", "--size", $"{width}x{height}", "--data-dir", temp.File("data"), "--shot", shot, "--shot-frames", "20"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var picture = PngReader.Read(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        // Gradients, text and icons give thousands of colours; a blank or flat frame a handful.
        Assert.True(picture.DistinctColors() > 500, $"only {picture.DistinctColors()} colours");
        // The background is the light tinted surface, right way up: light at the top-left corner.
        var (r, g, b, _) = picture.At(2, 2);
        Assert.True(r > 220 && g > 220 && b > 230, $"top-left is ({r},{g},{b})");
        Assert.True(File.Exists(temp.File("data/wishreel.log")), "the log goes to the data folder");
    }

    [Fact]
    public void Metrics_record_the_first_main_menu_frame_and_the_frame_costs()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var metrics = temp.File("metrics.jsonl");
        var run = DesktopApp.Run(["--data-dir", temp.File("data"), "--metrics", metrics, "--shot", temp.File("menu.png"), "--shot-frames", "300"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var lines = File.ReadAllLines(metrics).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The window's first frame (the first-start screen's, when content is prepared) and the content
        // ready, both by the main menu's first frame; then the frame costs.
        var names = lines.Select(l => l.GetProperty("event").GetString()).ToList();
        // The last line holds the frame costs, so it is left out. The rest are sorted because
        // content-ready and window-frame may come in either order, and the exact comparison also
        // fails on an extra or repeated event.
        Assert.Equal(["content-ready", "first-frame", "window-frame"], names.SkipLast(1).Order(StringComparer.Ordinal));
        double At(string name) => lines[names.IndexOf(name)].GetProperty("seconds").GetDouble();
        Assert.Equal("MainMenu", lines[names.IndexOf("first-frame")].GetProperty("scene").GetString());
        Assert.InRange(At("first-frame"), 0.01, 60);
        Assert.True(At("window-frame") <= At("first-frame") && At("content-ready") <= At("first-frame"), string.Join('\n', File.ReadAllLines(metrics)));
        // The frame costs must stay the last line written, since they are found by position and
        // not by event name. The upper bound of the count is the 300 given to --shot-frames.
        var frames = lines[^1];
        // The splash holds the first few seconds; every frame after the menu appeared is counted.
        Assert.InRange(frames.GetProperty("count").GetInt32(), 10, 300);
        Assert.True(frames.GetProperty("p50_ms").GetDouble() > 0);
        // Only the order of the percentiles is checked, not a speed, so a slow machine does not
        // fail the test.
        Assert.True(frames.GetProperty("p99_ms").GetDouble() >= frames.GetProperty("p50_ms").GetDouble());
    }

    [Fact]
    public void A_drive_script_types_into_the_gallery_and_its_shot_shows_the_text()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        // The expected text is the field's own text with the typed part after it, so the click
        // must leave the caret at the end without selecting what is there.
        File.WriteAllLines(temp.File("drive.txt"),
        [
            "wait 0.2",
            "click GalleryCanvas/Controls/NameField",
            "type \" & co\"",
            "assert-text GalleryCanvas/Controls/NameField/Text \"Ana & Tomás ♥ & co\"",
            $"shot {temp.File("typed.png")}",
            "quit",
        ]);
        var run = DesktopApp.Run(["--gallery", "--data-dir", temp.File("data"), "--drive", temp.File("drive.txt")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        var before = PngReader.Read(temp.File("typed.png"));
        // The typed text was already compared by assert-text inside the script; the colour count
        // only shows that the shot is not blank.
        Assert.True(before.DistinctColors() > 500);
    }

    [Fact]
    public void A_broken_drive_script_is_refused_with_its_reason()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        File.WriteAllLines(temp.File("drive.txt"), ["fly to the moon"]);
        var run = DesktopApp.Run(["--gallery", "--data-dir", temp.File("data"), "--drive", temp.File("drive.txt")]);

        // Exit code 2 also stands for bad arguments and a missing display, so the message is
        // needed to tell the reason.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("unknown command 'fly'", run.Stderr);
    }

    [Fact]
    public void Without_a_display_it_says_why_and_exits_with_two()
    {
        // Both variables are removed because either one could still lead to a display. This makes
        // the test work on a desktop machine too.
        var run = DesktopApp.Run(["--gallery"], start =>
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(DesktopApp.NoDisplayMessage, run.Stderr);
    }

    [Theory]
    [InlineData("--size", "12x34x5")]
    [InlineData("--size", "0x960")]
    [InlineData("--bogus", "")]
    public void Bad_arguments_exit_with_two_before_opening_a_window(string flag, string value)
    {
        // An empty value means the flag is passed alone; passing the empty string would add a
        // second argument.
        var run = DesktopApp.Run(value.Length == 0 ? [flag] : [flag, value]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage: wishreel", run.Stderr);
    }
}
