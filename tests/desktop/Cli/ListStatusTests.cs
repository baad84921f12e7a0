/*
 * Lays out a list's output folder by hand, with two shard reports, a report of the whole list and
 * a few video files, then runs `render --status` on it and checks the printed summary and the
 * merged report. Nothing is rendered: the written reports take the place of earlier runs. A row's
 * expected state follows from its report lines and from whether its video is on disk, and the two
 * can disagree. A second test covers a folder that does not exist.
 */
using Wishreel.Tests.Desktop.Support;
using System.Diagnostics;
using Wishreel.Desktop.Cli;

namespace Wishreel.Tests.Desktop.Cli;

/// <summary>`render --status` over a list's folder with rows in every state, written by runs of the whole list and of its shards.</summary>
public sealed class ListStatusTests : GuestListFolder
{
    [Fact]
    public void Status_reads_every_report_and_the_videos_and_merges_them_into_one_report()
    {
        var csv = Guests(8);
        Directory.CreateDirectory(OutDir);
        new BatchFolder(OutDir).Create();
        new BatchFolder(OutDir).Remember(csv);
        // Shard 0 of 2 holds the odd rows and shard 1 the even ones. Row 7 is left out of both on
        // purpose and has no video, yet must still be counted as left.
        File.WriteAllText(Path.Combine(OutDir, "report.shard-0-of-2.csv"),
            "row,output,length,seconds,status,error,attempts,input\n" +
            "1,row001.mp4,15.80,20.1,done,,0,a1\n" +
            "3,row003.mp4,15.80,20.1,done,,0,a3\n" +
            "5,row005.mp4,0.00,3.0,left,the worker ended with 137,1,a5\n");
        // A shard's report from before attempts were counted.
        File.WriteAllText(Path.Combine(OutDir, "report.shard-1-of-2.csv"),
            "row,output,length,seconds,status,error\n" +
            "2,row002.mp4,0.00,0.0,left,\n" +
            "4,row004.mp4,0.00,0.0,failed,\"photo1: no photo at 'x,1.jpg'\"\n" +
            "6,row006.mp4,0.00,4.0,stopped,stopped before it was made\n" +
            "8,row008.mp4,0.00,9.0,failed,the video could not be finished\n");
        // A later run of the whole list made row 8.
        File.WriteAllText(Path.Combine(OutDir, "report.csv"),
            "row,output,length,seconds,status,error,attempts,input\n8,row008.mp4,15.80,21.0,done,,2,a8\n");
        // Plain text is enough for rows 1 and 8, because a report says done and the file exists.
        // Row 2 is reported as left, so it gets a real video below.
        File.WriteAllText(Path.Combine(OutDir, "row001.mp4"), "a video the report vouches for");
        File.WriteAllText(Path.Combine(OutDir, "row008.mp4"), "a video the report vouches for");
        // Row 2's video is in place though its run was killed before it could report it; row 3's was deleted.
        Video(Path.Combine(OutDir, "row002.mp4"));

        var status = DesktopApp.Run(["render", "--status", OutDir, "--merge-reports"], Environment);
        Assert.True(status.ExitCode == 0, status.Stderr);
        // Done are rows 1, 2 and 8. The 4 rows to make are the stopped row 6 and the left rows 3,
        // 5 and 7; failed row 4 is not among them, as it needs `--retry-failed`.
        Assert.Equal(
            $"{OutDir}: 8 rows: 3 done, 1 failed, 1 stopped, 3 left\n" +
            "  failed  row 4 (row004.mp4): photo1: no photo at 'x,1.jpg'\n" +
            "  stopped rows 6\n" +
            "  left    rows 3, 5, 7\n" +
            "4 rows to make: run the list or its shards again; only these are made\n" +
            "failed rows are made again with --retry-failed\n" +
            $"merged report in {Path.Combine(OutDir, "report.csv")}\n", status.Stdout);
        // The merge writes to the same report.csv that was one of its inputs, so this reads the
        // new content.
        var merged = Report();
        // Row 2 turns from left to done through its video, row 3 from done to left without one,
        // and row 8 takes done from the whole list's report over its shard's failed.
        Assert.Equal(["done", "done", "left", "failed", "left", "stopped", "left", "done"], merged.Select(r => r[4]));
        // Rows from the report without an attempts column get 0, as does row 7; row 5 keeps its 1
        // and row 8 the 2 of the later run.
        Assert.Equal(["0", "0", "0", "0", "1", "0", "0", "2"], merged.Select(r => r[6]));
        // Index 4 is row 5, as the list starts at row 1: a left row keeps the error of its last
        // attempt.
        Assert.Equal("the worker ended with 137", merged[4][5]);
    }

    [Fact]
    public void Status_of_a_folder_that_is_not_there_says_so()
    {
        var status = DesktopApp.Run(["render", "--status", Path.Combine(Dir, "nothing")], Environment);
        Assert.Equal((int)RenderExit.BadInput, status.ExitCode);
        Assert.EndsWith("nothing: no such folder\n", status.Stderr, StringComparison.Ordinal);
    }

    /// <summary>A one-second video, made with ffmpeg.</summary>
    private static void Video(string path)
    {
        // Needs ffmpeg on the PATH. Standard error is read to its end before the wait, so a full
        // pipe cannot block the encoder.
        using var p = Process.Start(new ProcessStartInfo("ffmpeg", ["-v", "error", "-f", "lavfi", "-i", "color=size=64x64:duration=1", "-c:v", "libx264", path])
        { UseShellExecute = false, RedirectStandardError = true })!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
