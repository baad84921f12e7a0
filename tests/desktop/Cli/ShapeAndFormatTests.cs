/*
 * Renders themes through the app and converts clips with FfmpegConverter in-process, then measures
 * the files with SkiaSharp and FfmpegTools. The app tests cover stills in every shape, one render
 * with several outputs, and a guest list with a shape and format per row. The converter tests
 * cover an unreadable input, a GIF size budget and a cancelled run, and check that a failure
 * leaves neither the output nor a file whose name starts with a dot. Everything is written under
 * the base class's temporary folder.
 */
using System.Diagnostics;
using System.Globalization;
using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.Content.Themes;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Cli;
using Wishreel.Platform.Recording;
using Wishreel.Tests.Desktop.Support;

namespace Wishreel.Tests.Desktop.Cli;

/// <summary>Themes drawn in every shape against their reference pictures, and the other formats checked with ffprobe.</summary>
public sealed class ShapeAndFormatTests : GuestListFolder
{
    /// <summary>
    /// For renders that must succeed: it asserts exit code 0, with the app's standard error in the
    /// failure text, so callers can go straight to the files. A run expected to end otherwise has
    /// to call DesktopApp.Run itself, as the guest list test does.
    /// </summary>
    private DesktopApp.Result Render(params string[] args)
    {
        var result = DesktopApp.Run(["render", .. args, "--data-dir", Path.Combine(Dir, "data"), "--quiet"], Environment, timeoutSeconds: 600);
        Assert.True(result.ExitCode == 0, $"render {string.Join(' ', args)} ended with {result.ExitCode}: {result.Stderr}");
        return result;
    }

    [Theory]
    [InlineData("bday0")]
    [InlineData("love1")]
    [InlineData("festival1")]
    public void A_theme_in_each_shape_looks_as_its_reference_pictures(string theme)
    {
        DesktopApp.RequireDisplay();
        // The length comes from the theme's own source, so the moment of the still follows the
        // theme: a length of 16 gives "8.5". The invariant culture keeps the decimal mark a point
        // on any machine.
        var source = ThemeReader.Read(Path.Combine(RepoFolders.Content, "themes", theme + ".json"));
        // Past the middle, where every photo and text is in.
        string at = (source.Length / 2 + 0.5).ToString("0.0", CultureInfo.InvariantCulture);
        // The paths are settled before the parallel loop, which then only reads the dictionary,
        // and each shape has its own file, so two renders never write to the same one.
        var shots = VideoShape.All.ToDictionary(s => s, s => Path.Combine(Dir, $"shape-{theme}-{s.FileTag}.png"));
        // At most two copies of the app run at once, to bound the load of rendering.
        Parallel.ForEach(VideoShape.All, new ParallelOptions { MaxDegreeOfParallelism = 2 },
            s => Render("--theme", theme, "--shape", s.Name, "--quality", "sd", "--still", at, "--out", shots[s]));
        foreach (var (shape, shot) in shots)
        {
            // `hd: false` has to agree with the `--quality sd` given to the render. The size is
            // checked before the picture is compared with its reference, which is looked up by the
            // still's file name without extension.
            var (w, h) = shape.Size(hd: false);
            using (var picture = SkiaSharp.SKBitmap.Decode(shot))
                Assert.Equal((w, h), (picture.Width, picture.Height));
            // Lights that blink keep their own clock, so a few of them may be lit in one run and not the next.
            ReferencePictures.Match(shot, Path.GetFileNameWithoutExtension(shot), maxChangedFraction: theme == "bday0" ? 0.003 : 0.02);
        }
    }

    [Fact]
    public void One_render_makes_the_mp4_gif_webm_and_poster_in_the_chosen_shape()
    {
        DesktopApp.RequireDisplay();
        var out4 = Path.Combine(Dir, "out", "emma.mp4");
        var poster = Path.Combine(Dir, "out", "emma-poster.png");
        // Shows both ways to ask for several formats, a repeated `--format` and names joined with
        // "+". Only the MP4 and the poster are given paths; the GIF and WebM are expected beside
        // the MP4 under the same name.
        Render("--theme", "bday0", "--shape", "4:5", "--quality", "sd", "--text", "name=Emma", "--photo", "photo1=" + Path.Combine(RepoFolders.Root, "samples", "photo.jpg"),
            "--format", "mp4", "--format", "gif+webm", "--poster", poster, "--out", out4);
        var tools = new FfmpegTools();
        // Post is the shape asked for as 4:5. The MP4, WebM and poster must have exactly this
        // size, while the GIF is held only to its short side.
        var (w, h) = VideoShape.Post.Size(hd: false);

        var mp4 = tools.Probe(out4, countPackets: false);
        Assert.Equal(("h264", w, h), (mp4.Video!.Codec, mp4.Video.Width, mp4.Video.Height));

        var gifPath = Path.ChangeExtension(out4, ".gif");
        var gif = tools.Probe(gifPath, countPackets: true);
        Assert.Equal("gif", gif.Video!.Codec);
        Assert.Equal(FfmpegConverter.GifShortSide, Math.Min(gif.Video.Width, gif.Video.Height));
        // The last argument compares the rates to one decimal place.
        Assert.Equal(FfmpegConverter.GifFrameRate, gif.Video.FrameRate, 1);
        Assert.Null(gif.Audio);
        // The budget is worked out from the MP4's duration; the lower bound of 1 rules out an
        // empty file.
        Assert.InRange(new FileInfo(gifPath).Length, 1, FfmpegConverter.GifBudget(mp4.Video.Duration));
        Assert.True(LoopsForever(File.ReadAllBytes(gifPath)), "the GIF carries a loop count of 0, so chats play it round and round");

        var webm = tools.Probe(Path.ChangeExtension(out4, ".webm"), countPackets: false);
        Assert.Equal(("vp9", "opus", w, h), (webm.Video!.Codec, webm.Audio!.Codec, webm.Video.Width, webm.Video.Height));
        Assert.InRange(webm.Duration, mp4.Duration - 0.2, mp4.Duration + 0.2);

        using (var picture = SkiaSharp.SKBitmap.Decode(poster))
            Assert.Equal((w, h), (picture.Width, picture.Height));
        // The pattern matches names that start with a dot, so a working file left beside the
        // finished ones would fail here.
        Assert.Empty(Directory.GetFiles(Path.Combine(Dir, "out"), ".*"));
    }

    [Fact]
    public void A_guest_list_takes_a_shape_and_a_format_per_row()
    {
        DesktopApp.RequireDisplay();
        var csv = Path.Combine(Dir, "guests.csv");
        // Rows 2 and 3 are wrong in one cell each, a shape and a format that are not offered, and
        // row 4 is good, which shows that the batch carries on after a bad row.
        File.WriteAllText(csv, "name,shape,format,out\nAnna,1:1,gif,anna\nBo,3:2,,bo\nCy,,ogg,cy\nDi,16:9,webm,di\n");
        var run = DesktopApp.Run(["render", "--theme", "bday0", "--batch", csv, "--out-dir", Path.Combine(Dir, "out"), "--quality", "sd", "--jobs", "1",
            "--data-dir", Path.Combine(Dir, "data"), "--quiet"], Environment, timeoutSeconds: 600);
        // Two rows made and two refused end the run with 3, neither success nor the usage error's
        // 2.
        Assert.Equal(3, run.ExitCode);
        // Each line is parsed on its own after the header is skipped, so a field must not hold a
        // line break. Columns 0, 1, 4 and 5 are the row, output, status and error.
        var report = File.ReadAllLines(Path.Combine(Dir, "out", "report.csv")).Skip(1).Select(l => Csv.Parse(l)[0].ToArray()).ToList();
        Assert.Equal(["1", "anna.gif", "done"], [report[0][0], report[0][1], report[0][4]]);
        Assert.Contains("3:2", report[1][5]);
        Assert.Contains("'ogg'", report[2][5]);
        Assert.Equal(["4", "di.webm", "done"], [report[3][0], report[3][1], report[3][4]]);
        var gif = new FfmpegTools().Probe(Path.Combine(Dir, "out", "anna.gif"), countPackets: false);
        Assert.Equal(("gif", 480, 480), (gif.Video!.Codec, gif.Video.Width, gif.Video.Height));
        // A row that asks only for a GIF must not leave an MP4 behind.
        Assert.False(File.Exists(Path.Combine(Dir, "out", "anna.mp4")));
    }

    /// <summary>The NETSCAPE2.0 block: its loop count, little-endian after the sub-block id, is 0 for ever.</summary>
    private static bool LoopsForever(byte[] gif)
    {
        var marker = "NETSCAPE2.0"u8.ToArray();
        // The bound keeps the four bytes read after the marker inside the array, even when the
        // marker stands near the end.
        for (int i = 0; i + marker.Length + 4 < gif.Length; i++)
        {
            // After the 11 marker bytes come the sub-block's length 3, its id 1 and the two count
            // bytes: 3, 1, 0, 0 loops for ever, while 3, 1, 5, 0 would be a count of five and
            // gives false. The first marker found decides.
            if (gif.AsSpan(i, marker.Length).SequenceEqual(marker))
                return gif[i + marker.Length] == 3 && gif[i + marker.Length + 1] == 1 && gif[i + marker.Length + 2] == 0 && gif[i + marker.Length + 3] == 0;
        }
        return false;
    }

    [Fact]
    public void A_video_ffmpeg_cannot_read_gives_a_clear_message_and_no_file()
    {
        var broken = Path.Combine(Dir, "broken.mp4");
        // A fixed pattern (0, 31, 62 and so on, wrapping at 251) gives the same 4000 bytes on
        // every run, and they form no video.
        File.WriteAllBytes(broken, Enumerable.Range(0, 4000).Select(i => (byte)(i * 31 % 251)).ToArray());
        var output = Path.Combine(Dir, "broken.gif");
        var e = Assert.Throws<RecordingException>(() => new FfmpegConverter(new FfmpegTools()).Convert(broken, VideoFormat.Gif, output, null, CancellationToken.None));
        Assert.Contains("broken.mp4 is not a readable video", e.Message);
        Assert.False(File.Exists(output));
        Assert.Empty(Directory.GetFiles(Dir, ".*"));
    }

    /// <summary>A busy picture and a tone, as an MP4 the recorder could have made.</summary>
    private string Clip(string name, int seconds)
    {
        var video = Path.Combine(Dir, name);
        var make = new ProcessStartInfo(new FfmpegTools().Ffmpeg) { UseShellExecute = false, RedirectStandardError = true };
        // Both sources get the same duration. The moving test picture makes for a large GIF, which
        // the budget test needs, and the fast preset keeps the preparation short.
        foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", $"testsrc2=size=540x960:rate=50:duration={seconds}", "-f", "lavfi", "-i", $"sine=duration={seconds}",
            "-c:v", "libx264", "-preset", "ultrafast", "-c:a", "aac", "-shortest", video })
            make.ArgumentList.Add(a);
        using var p = Process.Start(make)!;
        // Standard error is drained before the wait so ffmpeg cannot block on a full pipe; the
        // exit code then confirms that the clip is complete before a test uses it.
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return video;
    }

    [Fact]
    public void A_gif_over_its_budget_is_made_again_smaller_and_one_that_cannot_fit_is_refused()
    {
        var tools = new FfmpegTools();
        var video = Clip("busy.mp4", 6);
        var output = Path.Combine(Dir, "busy.gif");
        // An unlimited budget gives the GIF at its full size, and the later budgets are taken as
        // shares of that measured length, so they hold whatever size this ffmpeg produces.
        new FfmpegConverter(tools, _ => long.MaxValue).Convert(video, VideoFormat.Gif, output, null, CancellationToken.None);
        long full = new FileInfo(output).Length;
        Assert.Equal(FfmpegConverter.GifFrameRate, tools.Probe(output, countPackets: false).Video!.FrameRate, 1);

        var seen = new List<double>();
        // Four fifths of the full size is too little for the first result, so the converter has to
        // try again, and it must replace the GIF already at this path.
        new FfmpegConverter(tools, _ => full * 4 / 5).Convert(video, VideoFormat.Gif, output, seen.Add, CancellationToken.None);
        var smaller = tools.Probe(output, countPackets: false).Video!;
        Assert.InRange(new FileInfo(output).Length, 1, full * 4 / 5);
        // The short side stays at 480: 540x960 scales to 480x853.3, and the height comes out as
        // 854.
        Assert.Equal((480, 854), (smaller.Width, smaller.Height));
        // Progress must never step back, even though the GIF is made more than once.
        Assert.Equal(seen.Order(), seen);

        // The earlier GIF is removed first, or the check below could not tell it from one left by
        // the refused conversion.
        File.Delete(output);
        var e = Assert.Throws<RecordingException>(() => new FfmpegConverter(tools, _ => full / 5).Convert(video, VideoFormat.Gif, output, null, CancellationToken.None));
        Assert.Contains("MB a chat takes", e.Message);
        Assert.False(File.Exists(output));
        Assert.Empty(Directory.GetFiles(Dir, ".*"));
    }

    [Fact]
    public void A_stopped_conversion_leaves_no_file()
    {
        // Twenty seconds of video leave most of the work still to do when the stop comes at about
        // 5%.
        var video = Clip("clip.mp4", 20);
        var tools = new FfmpegTools();
        using var stop = new CancellationTokenSource();
        var output = Path.Combine(Dir, "clip.webm");
        // ThrowsAny also accepts a derived type such as TaskCanceledException. The stop is raised
        // from the progress callback, so it lands while the conversion is under way; a token
        // cancelled beforehand would not put the clean-up to the test.
        Assert.ThrowsAny<OperationCanceledException>(() => new FfmpegConverter(tools).Convert(video, VideoFormat.WebM, output, f =>
        {
            if (f > 0.05)
                stop.Cancel();
        }, stop.Token));
        Assert.False(File.Exists(output));
        Assert.Empty(Directory.GetFiles(Dir, ".*"));
    }
}
