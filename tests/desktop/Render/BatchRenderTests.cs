/*
 * Runs the render command's batch mode as a process of its own on small guest lists and judges it
 * by what it leaves behind: exit code, report, videos and stray files. Guests writes the list a
 * run is started on, and Report reads back the rows the run wrote. The tests cover good and bad
 * rows with a rerun, an interrupt while two workers record, and a list split over three shards.
 * The files of a test stay in one scratch folder, which also lets leftover processes be recognised
 * by its path.
 */
using System.Diagnostics;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Render;
using Wishreel.Tests.Desktop.Recording;

namespace Wishreel.Tests.Desktop.Render;

/// <summary>Guest lists through the real app in workers, each video probed with ffprobe.</summary>
public sealed class BatchRenderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's videos or
    /// reports.
    /// </summary>
    private readonly RenderScratch _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Inside this class the bare name Environment means this method, not System.Environment.
    /// </summary>
    private void Environment(ProcessStartInfo p) => _scratch.Environment(p);

    /// <summary>
    /// Writes the list and lays the sample photo beside it, since the rows name photo.jpg without a
    /// folder. Both files are overwritten if they exist.
    /// </summary>
    private string Guests(string text)
    {
        File.Copy(Path.Combine(RepoFolders.Root, "samples", "photo.jpg"), Path.Combine(_scratch.Dir, "photo.jpg"), overwrite: true);
        var csv = Path.Combine(_scratch.Dir, "guests.csv");
        File.WriteAllText(csv, text);
        return csv;
    }

    /// <summary>
    /// Drops the header and parses each line by itself, so a field must not contain a line break.
    /// The tests use column 0 for the row number, 1 for the video's file name, 4 for the status and
    /// 5 for the message.
    /// </summary>
    private List<string[]> Report(string name = "report.csv") =>
        File.ReadAllLines(Path.Combine(_scratch.Dir, "out", name)).Skip(1).Select(l => Csv.Parse(l)[0].ToArray()).ToList();

    [Fact]
    public void Good_rows_become_videos_bad_rows_are_reported_and_a_rerun_skips_finished_ones()
    {
        DesktopApp.RequireDisplay();
        // The song is silent up to 40 s and a tone after: a window from 38 s sounds from the video's second 2 on.
        File.WriteAllBytes(Path.Combine(_scratch.Dir, "song.wav"), VideoRoadWindowTests.SilenceThenTone(60, 40));
        // A repeatable byte pattern under a song's file name. The remainder is below 251 and so
        // fits a byte, and the largest product, about 396 million, stays within an int.
        File.WriteAllBytes(Path.Combine(_scratch.Dir, "noise.mp3"), Enumerable.Range(0, 50_000).Select(i => (byte)(i * 7919 % 251)).ToArray());
        // Rows 1 to 3 are good and rows 4 to 8 have one mistake each. Row 2 gives no output name
        // and so gets one from its number, row002. Row 3 repeats Anna's name and role with another
        // song, so that its pictures can be compared with row 1's.
        var csv = Guests("name,role,photo1,out,music,from\n" +
                         "Anna Berg,Teacher,photo.jpg,anna,,\n" +
                         "Bo,,photo.jpg,,,\n" +
                         "Anna Berg,Teacher,photo.jpg,anna-song,song.wav,38\n" +
                         "Cara,Chef,missing.jpg,cara,,\n" +
                         "Dan,A role far too long for the thirty characters,photo.jpg,dan,,\n" +
                         "Finn,,photo.jpg,finn,noise.mp3,\n" +
                         "Gus,,photo.jpg,gus,song.wav,75\n" +
                         "Hal,,photo.jpg,hal,,12\n");
        // One job: one worker makes Anna, Bo and Anna again in turn, so what a video leaves behind would show in the next.
        string[] args = ["render", "--theme", "profs0", "--batch", csv, "--out-dir", Path.Combine(_scratch.Dir, "out"), "--quality", "sd", "--jobs", "1",
            "--data-dir", Path.Combine(_scratch.Dir, "data"), "--quiet"];
        var first = DesktopApp.Run(args, Environment, timeoutSeconds: 900);
        // Failed rows decide the exit code, even though three videos are made.
        Assert.Equal((int)RenderExit.BadInput, first.ExitCode);

        var rows = Report();
        string[][] expected =
        [
            ["1", "anna.mp4", "done", ""],
            ["2", "row002.mp4", "done", ""],
            ["3", "anna-song.mp4", "done", ""],
            ["4", "cara.mp4", "failed", "photo1: no photo at 'missing.jpg'"],
            ["5", "dan.mp4", "failed", "role is 45 characters, over its limit of 30"],
            ["6", "finn.mp4", "failed", "music: 'noise.mp3' could not be read as a song"],
            ["7", "gus.mp4", "failed", "music: --from 75 is past the end of 'song.wav' (1:00)"],
            ["8", "hal.mp4", "failed", "from: a start in the song needs a music column"],
        ];
        // The count is checked first, so that the loop can pair the rows by index.
        Assert.Equal(expected.Length, rows.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i][..3], new[] { rows[i][0], rows[i][1], rows[i][4] });
            // Only the beginning of the message is compared; further text after it is accepted.
            Assert.StartsWith(expected[i][3], rows[i][5], StringComparison.Ordinal);
        }
        var tools = new FfmpegTools();
        string Video(string name) => Path.Combine(_scratch.Dir, "out", name);
        foreach (var name in new[] { "anna.mp4", "row002.mp4", "anna-song.mp4" })
        {
            var info = tools.Probe(Video(name), countPackets: false);
            Assert.Equal((540, 960), (info.Video!.Width, info.Video.Height));
            Assert.InRange(info.Video.Duration, 15.5, 16);
            Assert.NotNull(info.Audio);
        }
        // Five of the eight rows failed, and none of them may leave a video or a partial file.
        Assert.Equal(3, Directory.GetFiles(Path.Combine(_scratch.Dir, "out"), "*.mp4").Length);
        Assert.Empty(Directory.GetFiles(Path.Combine(_scratch.Dir, "out"), "*.part"));

        // The theme's music sounds from the start; the song's window is silent until the video's second 2.
        var media = new MediaTools(tools);
        Assert.True(VideoRoadWindowTests.Rms(media.MonoSamples(Video("anna.mp4"), 44100), 0.2, 1.6) > 0.02, "the theme's music is not in the video");
        var song = media.MonoSamples(Video("anna-song.mp4"), 44100);
        Assert.True(VideoRoadWindowTests.Rms(song, 0.2, 1.6) < 0.005, "the video does not start at the song's 38th second");
        Assert.True(VideoRoadWindowTests.Rms(song, 2.4, 3.8) > 0.1, "the song's tone is not in the video");

        // Each row's name is in its pictures: the same name gives the same pictures, another name
        // changes only the band where the texts sit.
        foreach (var at in new[] { 4.0, 9.0, 14.0 })
        {
            var anna = VideoFrames.Rgb(tools, Video("anna.mp4"), at, 540, 960);
            var sameName = VideoFrames.Rgb(tools, Video("anna-song.mp4"), at, 540, 960);
            var bo = VideoFrames.Rgb(tools, Video("row002.mp4"), at, 540, 960);
            // Bo's video was made between these two, so anything it left in the worker would show
            // up as a difference here.
            Assert.Empty(DifferingLines(anna, sameName));
            var lines = DifferingLines(anna, bo);
            // This check has to come before the next one, which takes the first and last entries
            // and would throw on an empty list.
            Assert.True(lines.Count > 20, $"at {at} s the names 'Anna Berg' and 'Bo' look the same");
            // The lines are in ascending order, so last minus first is the height of the changed
            // band; it must stay under 960 / 6 = 160 lines.
            Assert.True(lines[^1] - lines[0] < 960 / 6, $"at {at} s the pictures differ from line {lines[0]} to {lines[^1]}, beyond the texts");
        }

        // Kept to show that the rerun leaves the file itself untouched, which the status "skipped"
        // alone would not prove.
        var made = File.GetLastWriteTimeUtc(Video("anna.mp4"));
        var rerun = DesktopApp.Run(args, Environment, timeoutSeconds: 900);
        // The five bad rows are tried again and fail again, so the code is the same as before.
        Assert.Equal((int)RenderExit.BadInput, rerun.ExitCode);
        Assert.Equal(["skipped", "skipped", "skipped", "failed", "failed", "failed", "failed", "failed"], Report().Select(r => r[4]));
        Assert.Equal(made, File.GetLastWriteTimeUtc(Video("anna.mp4")));
    }

    [Fact]
    public void A_stopped_batch_leaves_no_partial_video_and_no_temporary_folder()
    {
        DesktopApp.RequireDisplay();
        var temp = Directory.CreateDirectory(Path.Combine(_scratch.Dir, "tmp")).FullName;
        // Three rows for two workers: one is still waiting at the stop, and it too has to be
        // reported as stopped.
        var csv = Guests("name,photo1\nAnna,photo.jpg\nBo,photo.jpg\nCara,photo.jpg\n");
        var outDir = Path.Combine(_scratch.Dir, "out");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopApp.Dll, "render", "--theme", "profs0", "--batch", csv, "--out-dir", outDir, "--quality", "sd", "--jobs", "2",
                     "--data-dir", Path.Combine(_scratch.Dir, "data"), "--quiet" })
            psi.ArgumentList.Add(a);
        Environment(psi);
        // .NET takes its temporary folder from TMPDIR on Unix, so the folders of the batch and its
        // workers land where the test can count them.
        psi.Environment["TMPDIR"] = temp;
        using var p = Process.Start(psi)!;
        // Both streams are drained in the background, because a full pipe would block the batch.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        // Stopped once both workers record: their encoders' pipe folders are in the batch's temporary folder.
        var limit = Stopwatch.StartNew();
        // Polls ten times a second, and gives up early if the batch ends by itself or 300 s pass.
        while (Recording(temp) < 2)
        {
            Assert.False(p.HasExited, "the batch ended before it could be stopped");
            Assert.True(limit.Elapsed.TotalSeconds < 300, "the workers did not start recording");
            Thread.Sleep(100);
        }
        // The folders show only that recording has begun; another second lets it get under way.
        Thread.Sleep(1000);
        // An interrupt signal lets the batch clean up and write its report. Process.Kill would end
        // it at once, with no chance to do either.
        using (var kill = Process.Start("kill", ["-INT", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        Assert.True(p.WaitForExit(60_000), "the batch did not stop");

        Assert.Equal((int)RenderExit.Interrupted, p.ExitCode);
        Assert.Equal(["stopped", "stopped", "stopped"], Report().Select(r => r[4]));
        // The report is the only entry allowed, so finished and partial videos alike would fail
        // this.
        Assert.Equal(["report.csv"], Directory.GetFileSystemEntries(outDir).Select(Path.GetFileName));
        // The sound library's own runtime folder may stay; nothing of the batch or its workers does.
        Assert.Empty(Directory.GetFileSystemEntries(temp, "wishreel-*"));
        // No worker or encoder of this batch runs on.
        var left = Directory.GetDirectories("/proc").Where(d => int.TryParse(Path.GetFileName(d), out _))
            .Where(d => ReadOrEmpty(Path.Combine(d, "cmdline")).Contains(_scratch.Dir, StringComparison.Ordinal)).ToList();
        // A process counts as left over when the scratch folder's path appears in its command
        // line.
        Assert.Empty(left);
    }

    /// <summary>
    /// Counts the encoders' folders at any depth. Workers change the tree while it is walked, so a
    /// folder that vanishes midway gives 0 and the caller polls again.
    /// </summary>
    private static int Recording(string temp)
    {
        try
        {
            return Directory.GetDirectories(temp, "wishreel-rec-*", SearchOption.AllDirectories).Length;
        }
        catch (DirectoryNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// A process may end between the listing of /proc and this read, or may not be readable; an
    /// empty text then matches nothing.
    /// </summary>
    private static string ReadOrEmpty(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>The picture lines (top to bottom) where some pixel of two RGB frames differs clearly.</summary>
    private static List<int> DifferingLines(byte[] a, byte[] b)
    {
        // Both frames must be 540 pixels wide and of equal size, since b is read at a's offsets.
        const int width = 540;
        var lines = new List<int>();
        for (int y = 0; y < a.Length / (width * 3); y++)
        {
            for (int x = y * width * 3; x < (y + 1) * width * 3; x++)
            {
                // The limit is per colour channel and leaves room for encoding noise: a difference
                // of 40 passes, 41 counts.
                if (Math.Abs(a[x] - b[x]) > 40)
                {
                    lines.Add(y);
                    // One differing byte is enough, so a line is listed at most once and the list
                    // stays ascending.
                    break;
                }
            }
        }
        return lines;
    }

    [Fact]
    public void Three_shards_under_parallel_take_every_row_exactly_once()
    {
        // Rows whose photos are missing fail before any worker starts: the split is what is checked here.
        var csv = Guests("name,photo1\n" + string.Join("", Enumerable.Range(1, 7).Select(i => $"Guest{i},nothing{i}.jpg\n")));
        // GNU parallel runs the command once for each value after ":::", putting it in place of
        // {}, so the shards are 0/3, 1/3 and 2/3. They share one output folder.
        var psi = new ProcessStartInfo("parallel") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "dotnet", DesktopApp.Dll, "render", "--theme", "profs0", "--batch", csv, "--out-dir", Path.Combine(_scratch.Dir, "out"),
                     "--data-dir", Path.Combine(_scratch.Dir, "data"), "--quiet", "--shard", "{}/3", ":::", "0", "1", "2" })
            psi.ArgumentList.Add(a);
        Environment(psi);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(300_000));
        // Each shard writes a report under its own name; the rows are gathered with the shard they
        // came from.
        var rows = Enumerable.Range(0, 3).SelectMany(k => Report(BatchRun.ReportName((k, 3))).Select(r => (Shard: k, Row: int.Parse(r[0], System.Globalization.CultureInfo.InvariantCulture)))).ToList();
        // A row left out and a row taken twice would both break this equality.
        Assert.Equal(Enumerable.Range(1, 7), rows.Select(r => r.Row).Order());
        // Row numbers count from 1 through the whole list: shard 0 has rows 1, 4 and 7, shard 1
        // has 2 and 5, shard 2 has 3 and 6.
        Assert.All(rows, r => Assert.Equal((r.Row - 1) % 3, r.Shard));
    }
}
