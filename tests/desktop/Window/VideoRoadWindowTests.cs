using Wishreel.Content.Music;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Content.Images;
using Wishreel.Tests.Desktop.Recording;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>
/// The road of one video in the real window, from an empty data folder to the share sheet and
/// home, twice: first with the theme's own music, then with a picked song's window. The files are
/// checked with ffprobe and their pictures and sound read back.
/// </summary>
[Collection("window")]
public sealed class VideoRoadWindowTests
{
    private const int Width = 540, Height = 960;

    // Birthday's first theme: a photo, a name and an age; 20 s long, so 17.7 s are recorded.
    private const int ExpectedFrames = 885;

    // The song is silent for its first WindowStart seconds and a steady tone after; its best part is
    // in the tone, so a video whose sound starts with the tone took its music from the window's start.
    private const double WindowStart = 20;

    [Fact]
    public void Save_records_the_edited_theme_then_play_share_and_home_and_a_second_video_replaces_the_first()
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        var videos = temp.File("Videos");
        var photo = temp.File("photo.png");
        File.WriteAllBytes(photo, Solid(400, 400, 0x19, 0xB5, 0xF5));
        var song = temp.File("song.wav");
        File.WriteAllBytes(song, SilenceThenTone(60, WindowStart));
        var shots = temp.File("shots");
        Directory.CreateDirectory(shots);
        string Shot(string name) => Path.Combine(shots, name + ".png");

        var script = new List<string>
        {
            "wait-until CanvMainMenu/Panel 120",
            "press OnClickAccept 30",
        };
        script.AddRange(OpenThemeAndFill(photo, "Zoe"));
        script.AddRange(SaveWithThemeMusic);
        script.AddRange([
            "wait-until CanvRecording/Panel 10",
            // Recorded steps are exactly one frame of game time each, so this is the same moment every run.
            "wait 6",
            $"shot {Shot("recording")}",
            "wait-until CanvPlayShareExit/Panel 300",
            "wait-until-inactive //Finishing 120",
            "wait 0.5",
            $"shot {Shot("play")}",
            "press OnClickPlay 10",
            "wait 1",
            "key Escape",
            "press OnClickShare 10",
            "wait-until CanvShare/Panel 10",
            $"shot {Shot("share")}",
            "click CanvShare/Panel/Sheet/btnCopyFile",
            "wait 0.5",
            "assert-text CanvShare/Panel/Sheet/txtStatus \"Copied: paste it into a chat or a folder.\"",
            "click CanvShare/Panel/Sheet/btnSaveGif",
            "wait 0.3",
            "wait-until-inactive CanvShare/Panel/Sheet/Making 300",
            "click CanvShare/Panel/Sheet/btnSavePoster",
            "wait 0.3",
            "wait-until-inactive CanvShare/Panel/Sheet/Making 60",
            "click CanvShare/Panel/Sheet/btnClose",
            "wait-until-inactive CanvShare/Panel 10",
            // With no social network configured, Share the app needs no login: the link is copied.
            "press OnClickShareApp 10",
            "wait-until CanvShareApp/Panel 10",
            "wait 0.5",
            $"shot {Shot("share-app")}",
            "assert-text CanvShareApp/Panel/Sheet/txtStatus \"Copied\"",
            "assert-inactive CanvShareApp/Panel/Sheet/btnNetwork",
            "wait 2",
            "click CanvShareApp/Panel/Sheet/btnClose",
            "wait-until-inactive CanvShareApp/Panel 10",
            "press OnClickMain 10",
            "wait-until CanvMainMenu/Panel 60",
            // The first video earns the rate-us card once.
            "wait-until CanvRate/Panel 20",
            "press OnclickNotNow 10",
        ]);
        script.AddRange(OpenThemeAndFill(photo, "Max"));
        script.AddRange([
            "press OnclickDoneImg 10",
            "press OnClickSelectMusic 10",
            "wait-until CanvFileBrowser 10",
            $"type \"{song}\"",
            "key Enter",
            "wait-until //AudioTrimmer 30",
            "wait 1",
            "press OnClickBestPart 10",
            "wait 0.5",
            "press OnClickDoneMusic 10",
            "wait-until //SavePanel 10",
            "press OnclickSave 10",
            "wait-until CanvPlayShareExit/Panel 300",
            "wait-until-inactive //Finishing 120",
            "press OnClickMain 10",
            "wait-until CanvMainMenu/Panel 60",
            "quit",
        ]);
        var drive = temp.File("road.txt");
        File.WriteAllLines(drive, script);
        var data = temp.File("data");
        using var clipboard = new ClipboardWatch();
        var run = DesktopApp.Run(["--data-dir", data, "--size", $"{Width}x{Height}", "--drive", drive], start =>
        {
            start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content;
            start.Environment["XDG_CONFIG_HOME"] = temp.File("config");
            start.Environment["XDG_VIDEOS_DIR"] = videos;
            start.Environment["XDG_PICTURES_DIR"] = temp.Path;
            start.Environment["XDG_MUSIC_DIR"] = temp.Path;
        }, timeoutSeconds: 900);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.Contains(Wishreel.App.Social.UIShareApp.ShareMessage(Wishreel.Platform.Social.SocialSettings.DefaultFallbackAppLink), clipboard.Seen);

        // Only the second recording stays in the data folder; the gallery keeps both.
        var kept = Directory.GetFiles(data, "recording_*.mp4");
        var gallery = Directory.GetFiles(Path.Combine(videos, "Wishreel"), "recording_*.mp4").OrderBy(p => p).ToArray();
        Assert.Single(kept);
        Assert.Equal(2, gallery.Length);
        Assert.Equal(Path.GetFileName(kept[0]), Path.GetFileName(gallery[1]));
        Assert.Empty(Directory.GetFiles(data, ".*part"));

        var tools = new FfmpegTools();
        foreach (var video in gallery)
        {
            var info = tools.Probe(video, countPackets: true);
            Assert.Equal(("h264", 1080, 1920), (info.Video!.Codec, info.Video.Width, info.Video.Height));
            Assert.Equal(50, info.Video.FrameRate, 2);
            Assert.Equal(ExpectedFrames, info.Video.Packets);
            Assert.Equal("aac", info.Audio!.Codec);
        }

        // The share sheet kept a GIF and a poster of the first video beside it.
        var gif = tools.Probe(Path.ChangeExtension(gallery[0], ".gif"), countPackets: false);
        Assert.Equal(("gif", 480, 854), (gif.Video!.Codec, gif.Video.Width, gif.Video.Height));
        Assert.Equal(15, gif.Video.FrameRate, 1);
        var poster = PngReader.Read(Path.Combine(Path.GetDirectoryName(gallery[0])!, Path.GetFileNameWithoutExtension(gallery[0]) + "_poster.png"));
        Assert.Equal((1080, 1920), (poster.Width, poster.Height));
        Assert.Empty(Directory.GetFiles(data, "*.gif"));

        var media = new MediaTools(tools);
        // The default music sounds from the start; the song's window starts on its tone.
        Assert.True(Rms(media.MonoSamples(gallery[0], 44100), 0, 2) > 0.01);
        var picked = media.MonoSamples(gallery[1], 44100);
        Assert.True(Rms(picked, 0, 0.5) > 0.05, "the picked song's video does not start on the window's tone");

        // The photo shows inside its frame, and the typed name is in the pixels: the two videos
        // differ where the name sits (design height about 1240) much more than anywhere else.
        var zoe = FrameAt(tools, gallery[0], 12.0);
        var max = FrameAt(tools, gallery[1], 12.0);
        Assert.True(CountNear(max, 0x19, 0xB5, 0xF5) > Width * Height / 50, "the photo is not in the video");
        int nameTop = Height * 1120 / 1920, nameBottom = Height * 1360 / 1920;
        int inBand = 0, outside = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 3;
                bool differs = Math.Abs(zoe[i] - max[i]) + Math.Abs(zoe[i + 1] - max[i + 1]) + Math.Abs(zoe[i + 2] - max[i + 2]) > 90;
                if (!differs)
                    continue;
                if (y >= nameTop && y < nameBottom)
                    inBand++;
                else
                    outside++;
            }
        }
        Assert.True(inBand > 300, $"the names do not show: {inBand} pixels differ where they sit");
        // Moving pieces may land a little differently; the name's band still changes far more densely.
        double bandDensity = inBand / (double)(Width * (nameBottom - nameTop));
        double outsideDensity = outside / (double)(Width * (Height - (nameBottom - nameTop)));
        Assert.True(bandDensity > 4 * outsideDensity, $"{outside} pixels differ away from the name, {inBand} around it");

        // The play screen's poster is a frame from the middle of the video, with the photo in it.
        var play = PngReader.Read(Shot("play"));
        int photoInPoster = 0;
        for (int y = Poster.Y; y < Poster.Y + Poster.Height; y++)
            for (int x = Poster.X; x < Poster.X + Poster.Width; x++)
                if (play.At(x, y) is var (r, g, b, _) && Math.Abs(r - 0x19) + Math.Abs(g - 0xB5) + Math.Abs(b - 0xF5) < 60)
                    photoInPoster++;
        Assert.True(photoInPoster > Poster.Width * Poster.Height / 20, $"the poster shows {photoInPoster} pixels of the photo");

        // The theme's free-running pieces (spins, paths, blinking) stand wherever the editing left
        // them, so the recording is compared on its pill and bar, and the poster (a frame of the
        // video) is left out; so is the file's name, which carries the time it was made.
        var failures = new[]
        {
            Record.Exception(() => ReferencePictures.Match(Shot("recording"), "recording-screen", ignore: OutsideRecordingBar)),
            Record.Exception(() => ReferencePictures.Match(Shot("play"), "play-share", ignore: [Poster, new Area(0, 736, Width, 34)])),
            Record.Exception(() => ReferencePictures.Match(Shot("share"), "share-sheet", ignore: [Poster with { Height = 324 }, new Area(0, 546, Width, 58)])),
            Record.Exception(() => ReferencePictures.Match(Shot("share-app"), "share-app-sheet", ignore: [Poster with { Height = 424 }])),
        }.Where(e => e != null).Select(e => e!.Message).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Where the new video's first frame shows on the play and share screen.</summary>
    private static readonly Area Poster = new(100, 138, 340, 592);

    /// <summary>All of the recording screen but its pill ("Making your video", the time left) and its progress bar.</summary>
    private static readonly Area[] OutsideRecordingBar =
    [
        new(0, 0, Width, 26), new(0, 26, 108, 58), new(432, 26, Width - 432, 58), new(108, 78, 324, 6),
        new(0, 84, 46, 12), new(494, 84, Width - 494, 12), new(0, 96, Width, Height - 96),
    ];

    /// <summary>From the filled slots: the theme's own music, and Save.</summary>
    internal static readonly string[] SaveWithThemeMusic =
    [
        "press OnclickDoneImg 10",
        "press OnClickDefaultmusic 10",
        "wait 0.5",
        "press OnClickDoneMusic 10",
        "wait-until //SavePanel 10",
        "press OnclickSave 10",
    ];

    /// <summary>Start, Birthday, its first theme, select, the photo typed into the picker, a name and an age.</summary>
    internal static IEnumerable<string> OpenThemeAndFill(string photo, string name) =>
    [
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
        "press OnClickSelectText 10", "key Ctrl+A", $"type \"{name}\"", "key Enter", "wait 0.3",
        "press OnClickNEXT 10",
        "press OnClickSelectText 10", "key Ctrl+A", "type \"7\"", "key Enter", "wait 0.3",
    ];

    /// <summary>The picture at <paramref name="seconds"/>, scaled to the window's size, as RGB bytes.</summary>
    private static byte[] FrameAt(FfmpegTools tools, string video, double seconds) =>
        Recording.VideoFrames.Rgb(tools, video, seconds, Width, Height);

    internal static double Rms(float[] samples, double from, double to)
    {
        int a = (int)(from * 44100), b = Math.Min(samples.Length, (int)(to * 44100));
        double sum = 0;
        for (int i = a; i < b; i++)
            sum += samples[i] * samples[i];
        return b > a ? Math.Sqrt(sum / (b - a)) : 0;
    }

    private static int CountNear(byte[] rgb, byte r, byte g, byte b)
    {
        int n = 0;
        for (int i = 0; i + 2 < rgb.Length; i += 3)
        {
            if (Math.Abs(rgb[i] - r) < 24 && Math.Abs(rgb[i + 1] - g) < 24 && Math.Abs(rgb[i + 2] - b) < 24)
                n++;
        }
        return n;
    }

    internal static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        return PngEncoder.Encode(rgba, w, h);
    }

    /// <summary>A 44.1 kHz mono WAV: silence for <paramref name="silent"/> seconds, then a loud 880 Hz tone.</summary>
    internal static byte[] SilenceThenTone(double seconds, double silent)
    {
        const int rate = 44100;
        var samples = new float[(int)(seconds * rate)];
        for (int i = (int)(silent * rate); i < samples.Length; i++)
            samples[i] = 0.366f * MathF.Sin(2 * MathF.PI * 880 * i / rate);
        return WavWriter.Pcm16(AudioClip.FromSamples("song", rate, 1, samples));
    }
}
