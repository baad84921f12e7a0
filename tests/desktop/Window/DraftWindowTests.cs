/*
 * Runs the app twice on one data folder, each time on a private display, and checks what passes
 * between the runs. The first script fills in a theme and takes a picture as its sign to the test,
 * which then closes the window; the draft file is read once that process has ended. The second
 * script opens the draft, saves without entering anything again and quits after finishing. The
 * saved video is then probed, listened to and searched for the colours of the photo and the name.
 */
using System.Text.Json;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Content.Images;
using Wishreel.Tests.Desktop.Hosting;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>
/// An edit survives its window being closed: the window manager closes the app mid-edit, the
/// app starts again, the main menu offers the draft, and the video saved from it has the photo,
/// the name and the song's window.
/// </summary>
[Collection("window")]
public sealed class DraftWindowTests
{
    /// <summary>
    /// The window size is also the size the video frame is scaled to, and Count relies on it to
    /// find rows in that frame.
    /// </summary>
    private const int Width = 540, Height = 960;
    /// <summary>
    /// The second at which the song turns from silence to tone, and so the start that the best-part
    /// button has to pick.
    /// </summary>
    private const double WindowStart = 20;

    [Fact]
    public async Task A_window_closed_mid_edit_is_continued_from_the_main_menu_and_saved()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var photo = temp.File("photo.png");
        File.WriteAllBytes(photo, Solid(400, 400, 0x19, 0xB5, 0xF5));
        var song = temp.File("song.wav");
        File.WriteAllBytes(song, VideoRoadWindowTests.SilenceThenTone(60, WindowStart));
        var data = temp.File("data");
        var videos = temp.File("Videos");
        var ready = temp.File("edited.png");
        // Both runs get the same folders, so the second finds the settings of the first, and
        // nothing is written to the user's own video folder.
        var environment = new Dictionary<string, string>
        {
            ["XDG_CONFIG_HOME"] = temp.File("config"),
            ["XDG_VIDEOS_DIR"] = videos,
            ["XDG_PICTURES_DIR"] = temp.Path,
            ["XDG_MUSIC_DIR"] = temp.Path,
        };
        // Only the script differs between the runs; the shared data folder is what carries the
        // draft over.
        string[] Args(string drive) => ["--data-dir", data, "--size", $"{Width}x{Height}", "--drive", drive];

        // The script ends in a long wait instead of a quit, because the close has to come from
        // outside. The picture is taken after the last edit, so its file tells the test that the
        // edit is complete.
        File.WriteAllLines(temp.File("edit.txt"),
        [
            "wait-until CanvMainMenu/Panel 120",
            "press OnClickAccept 30",
            "press OnClickStartbutton 60",
            "wait-until CanvCategory/Panel 60",
            "wait-until CanvTouch/Panel/Card/panelOfAnim 60",
            "click CanvTouch/Panel/Touch",
            "press btnbdayClick 30",
            "wait-until CanvTheme/Panel 10",
            "click @LayOut/#0",
            "wait-until @Timeline4Preview 60",
            "wait 1",
            "press OnclickSelect 20",
            "wait-until CanvasInput 20",
            "wait 1",
            "press OnOpenGallaryButtonClick 10",
            "wait-until CanvFileBrowser 10",
            $"type \"{photo}\"",
            "key Enter",
            "wait 1",
            "press OnClickNEXT 10",
            "press OnClickSelectText 10", "key Ctrl+A", "type \"Zoe\"", "key Enter", "wait 0.3",
            "press OnClickNEXT 10",
            "press OnclickDoneImg 10",
            "press OnClickSelectMusic 10",
            "wait-until CanvFileBrowser 10",
            $"type \"{song}\"",
            "key Enter",
            "wait-until //AudioTrimmer 30",
            "wait 1",
            "press OnClickBestPart 10",
            $"shot {ready}",
            "wait 120",
        ]);
        using (var display = new PrivateDisplay())
        using (var editing = new RunningApp(Args(temp.File("edit.txt")), display.Name, environment))
        {
            Assert.True(await editing.WaitForFile(ready, 400), "the edit did not get as far as the music\n" + await editing.Output());
            // Straight after the last change: the draft is still waiting to be written when the window goes.
            Assert.True(XTestInput.CloseWindow("Wishreel", display.Name), "no window to close");
            // The process must be gone before the draft is read and before a second app opens the
            // same data folder. Exit code 0 shows that it closed in order and was not killed.
            var closed = await editing.WaitForExit(60);
            Assert.True(closed == 0, $"closing ended with {closed}\n{await editing.Output()}");
        }

        var draftFile = Assert.Single(Directory.GetFiles(Path.Combine(data, "drafts"), "*.json"));
        using (var draft = JsonDocument.Parse(File.ReadAllBytes(draftFile)))
        {
            var root = draft.RootElement;
            Assert.Equal("bday0", root.GetProperty("theme").GetString());
            // Slots keep the order in which the script filled them: the photo in slot 0, then the
            // name in slot 1.
            Assert.Equal(photo, root.GetProperty("slots")[0].GetProperty("photo").GetString());
            Assert.Equal("Zoe", root.GetProperty("slots")[1].GetProperty("text").GetString());
            Assert.Equal(song, root.GetProperty("music").GetProperty("song").GetString());
            // Precision 0 rounds both sides to whole seconds, so 19.6 would pass as 20 and 20.6
            // would fail as 21.
            Assert.Equal(WindowStart, root.GetProperty("music").GetProperty("start").GetDouble(), 0);
        }

        var menu = temp.File("menu.png");
        // No step accepts the terms, picks a file or types a name: all of that has to come from
        // the data folder. The finishing notice must be gone before the quit, so the checks below
        // see the finished video.
        File.WriteAllLines(temp.File("continue.txt"),
        [
            "wait-until CanvMainMenu/Panel 120",
            "wait-until CanvMainMenu/Panel/Drafts/DraftCard0 30",
            "wait-until-inactive CanvSplash/Panel 60",
            "wait 1.5",
            $"shot {menu}",
            "press OnClickDraft0 60",
            "wait-until CanvasInput 60",
            "wait 3",
            "assert-text //InputObj/#1/#0/#0 \"Zoe\"",
            "press OnclickDoneImg 10",
            "wait-until //AudioTrimmer 10",
            "press OnClickDoneMusic 10",
            "wait-until //SavePanel 10",
            "press OnclickSave 10",
            "wait-until CanvPlayShareExit/Panel 300",
            "wait-until-inactive //Finishing 120",
            "quit",
        ]);
        using (var display = new PrivateDisplay())
        using (var continuing = new RunningApp(Args(temp.File("continue.txt")), display.Name, environment))
        {
            var done = await continuing.WaitForExit(600);
            Assert.True(done == 0, $"continuing ended with {done}\n{await continuing.Output()}");
        }
        ReferencePictures.Match(menu, "main-menu-draft", ignore: [WhenLine]);
        // The saved video's draft is gone.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "drafts"), "*.json"));

        // This looks in the user's video folder, not the data folder, and one save must leave
        // exactly one video there.
        var video = Assert.Single(Directory.GetFiles(Path.Combine(videos, "Wishreel"), "recording_*.mp4"));
        var tools = new FfmpegTools();
        var info = tools.Probe(video, countPackets: true);
        // The video has its full size although the window was only half as wide and high.
        Assert.Equal(("h264", 1080, 1920), (info.Video!.Codec, info.Video.Width, info.Video.Height));
        Assert.Equal("aac", info.Audio!.Codec);
        // The song's window starts on its tone: the video's sound does from its first moment.
        var sound = new MediaTools(tools).MonoSamples(video, 44100);
        // A video that used the song from its beginning would open on silence and fail here.
        Assert.True(VideoRoadWindowTests.Rms(sound, 0, 0.5) > 0.05, "the video does not start on the window's tone");
        var frame = Recording.VideoFrames.Rgb(tools, video, 12.0, Width, Height);
        // The frame has 540 x 960 = 518400 pixels, so more than 10368 of them must have the
        // photo's colour.
        Assert.True(Count(frame, 0, Height, 0x19, 0xB5, 0xF5) > Width * Height / 50, "the photo is not in the video");
        // The name sits in its yellow about design height 1240.
        Assert.True(Count(frame, Height * 1120 / 1920, Height * 1360 / 1920, 0xFF, 0xE0, 0x66) > 300, "the name is not in the video");
    }

    /// <summary>The draft card's "1 min ago", which depends on how long the run took.</summary>
    private static readonly Area WhenLine = new(190, 700, 160, 24);

    /// <summary>
    /// Counts pixels near a colour in the rows from top up to, but not including, bottom. Each
    /// channel may be off by up to 39, which leaves room for the losses of video compression: a red
    /// of 25 accepts 0 to 64. For the name the caller's rows work out as 560 to 680.
    /// </summary>
    private static int Count(byte[] rgb, int top, int bottom, byte r, byte g, byte b)
    {
        int n = 0;
        // Three bytes make a pixel and a row has Width of them; the length check stops the loop if
        // the frame is shorter than asked for.
        for (int i = top * Width * 3; i + 2 < rgb.Length && i < bottom * Width * 3; i += 3)
        {
            if (Math.Abs(rgb[i] - r) < 40 && Math.Abs(rgb[i + 1] - g) < 40 && Math.Abs(rgb[i + 2] - b) < 40)
                n++;
        }
        return n;
    }

    /// <summary>
    /// A single flat, opaque colour lets the photo be recognised in the video by colour alone,
    /// wherever the theme places it.
    /// </summary>
    private static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        return PngEncoder.Encode(rgba, w, h);
    }
}
