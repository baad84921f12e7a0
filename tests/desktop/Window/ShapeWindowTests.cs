/*
 * Runs the app once, from the main menu to a finished recording, with the square shape picked on
 * the save card. The script handles all the input; the checks start after the app has quit and
 * look at what it left in the temp folder: the video, the saved preferences and a shot of the
 * card. The environment variables point the app's videos, pictures and config at that folder, so
 * the test finds its output there.
 */
using System.Text.Json;
using Wishreel.App.Shell;
using Wishreel.Desktop.Recording;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>
/// The save card's shapes in the real window: its tiles as they look, a tile chosen, the video
/// made in that shape, and the choice remembered for the next video.
/// </summary>
[Collection("window")]
public sealed class ShapeWindowTests
{
    /// <summary>
    /// Used for both the window size and the ignored area; the stored card picture and the 526 rows
    /// ignored below fit only this size.
    /// </summary>
    private const int Width = 540, Height = 960;

    [Fact]
    public void A_shape_chosen_on_the_save_card_is_the_video_s_and_is_remembered()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var photo = temp.File("photo.png");
        // One RGBA pixel repeated 90,000 times gives a plain 300 x 300 photo.
        File.WriteAllBytes(photo, Wishreel.Platform.Content.Images.PngEncoder.Encode(Enumerable.Repeat(new byte[] { 0x19, 0xB5, 0xF5, 255 }, 300 * 300).SelectMany(p => p).ToArray(), 300, 300));
        var videos = temp.File("Videos");
        var card = temp.File("card.png");
        var script = new List<string> { "wait-until CanvMainMenu/Panel 120", "press OnClickAccept 30" };
        script.AddRange(VideoRoadWindowTests.OpenThemeAndFill(photo, "Zoe"));
        script.AddRange([
            "press OnclickDoneImg 10",
            "press OnClickDefaultmusic 10",
            "wait 0.5",
            "press OnClickDoneMusic 10",
            "wait-until //SavePanel 10",
            "press OnClickShapeSquare 10",
            "wait 1",
            $"shot {card}",
            "assert-text //SavePanel/Card/txtShape \"HD 1080 × 1080 · 18 s\"",
            "press OnclickSave 10",
            "wait-until CanvPlayShareExit/Panel 300",
            "wait-until-inactive //Finishing 120",
            "quit",
        ]);
        var drive = temp.File("shape.txt");
        File.WriteAllLines(drive, script);
        var data = temp.File("data");
        var run = DesktopApp.Run(["--data-dir", data, "--size", $"{Width}x{Height}", "--drive", drive], start =>
        {
            start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content;
            start.Environment["XDG_CONFIG_HOME"] = temp.File("config");
            start.Environment["XDG_VIDEOS_DIR"] = videos;
            start.Environment["XDG_PICTURES_DIR"] = temp.Path;
        }, timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        // Fails on no recording as well as on a second one, so the probe below reads the only
        // video made.
        var video = Assert.Single(Directory.GetFiles(Path.Combine(videos, "Wishreel"), "recording_*.mp4"));
        var info = new FfmpegTools().Probe(video, countPackets: true);
        Assert.Equal(("h264", 1080, 1080), (info.Video!.Codec, info.Video.Width, info.Video.Height));
        // An exact count: a video of the right shape but one packet longer or shorter still fails.
        Assert.Equal(885, info.Video.Packets);
        // Remembering is checked through the stored value, read once the app has exited; the app
        // isn't started a second time.
        using (var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json"))))
            Assert.Equal("1:1", prefs.RootElement.GetProperty("entries").GetProperty(PlainKeys.VideoShape).GetProperty("value").GetString());
        // The card and its tiles; the template above it shows its free-running pieces wherever they are.
        ReferencePictures.Match(card, "save-card-square", ignore: [new Area(0, 0, Width, 526)]);
    }
}
