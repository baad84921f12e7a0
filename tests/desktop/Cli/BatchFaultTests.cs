using Wishreel.Tests.Desktop.Support;
using System.Diagnostics;
using System.Globalization;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Cli;

namespace Wishreel.Tests.Desktop.Cli;

/// <summary>A guest list under faults a scheduler brings: a run or its worker killed outright, and two runs of one shard at once.</summary>
public sealed class BatchFaultTests : GuestListFolder
{
    /// <summary>Who gets SIGKILL while the second row records.</summary>
    public enum Killed
    {
        /// <summary>The batch alone: its worker and encoder must end with it.</summary>
        Batch,
        /// <summary>The batch, its worker and the encoder at once, as a scheduler's hard limit or a lost node does.</summary>
        All,
        /// <summary>The worker alone (the memory killer's pick): the batch lives on and makes the row again.</summary>
        Worker,
    }

    [Theory]
    [InlineData(Killed.Batch)]
    [InlineData(Killed.All)]
    [InlineData(Killed.Worker)]
    public void A_batch_killed_outright_leaves_its_finished_rows_reported_and_the_next_run_makes_only_the_rest(Killed killed)
    {
        DesktopApp.RequireDisplay();
        var csv = Guests(3);
        var folder = new BatchFolder(OutDir);
        var report = Path.Combine(OutDir, "report.csv");
        using (var p = Start(Batch(csv, "--jobs", "1", "--quiet")))
        {
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // Killed while it records the second row, the first one made.
            var limit = Stopwatch.StartNew();
            while (!(File.Exists(report) && Report().Count(r => r[4] == Outcome.Done) == 1 && Recording(folder.Temp) == 1))
            {
                Assert.False(p.HasExited, "the batch ended before it could be killed");
                Assert.True(limit.Elapsed.TotalSeconds < 300, "the batch did not get to its second row");
                Thread.Sleep(100);
            }
            Thread.Sleep(1500);
            var worker = Assert.Single(WorkersOf(p.Id));
            var encoders = ProcessesOfThisTest();
            Assert.NotEmpty(encoders);
            List<int> victims = killed switch
            {
                Killed.Batch => [p.Id],
                Killed.All => [p.Id, worker, .. encoders],
                _ => [worker],
            };
            using (var kill = Process.Start("kill", ["-KILL", .. victims.Select(v => v.ToString(CultureInfo.InvariantCulture))]))
                kill.WaitForExit();
            if (killed == Killed.Worker)
            {
                Assert.True(p.WaitForExit(600_000), "the batch did not end");
                Assert.Equal(0, p.ExitCode);
            }
            else
                p.WaitForExit();
            // Its worker and the worker's encoder end with it instead of finishing the row.
            var gone = Stopwatch.StartNew();
            while ((ProcessesOfThisTest().Count > 0 || Alive(worker)) && gone.Elapsed.TotalSeconds < 20)
                Thread.Sleep(200);
            Assert.False(Alive(worker), "the worker ran on");
            Assert.Empty(ProcessesOfThisTest());
        }
        if (killed == Killed.Worker)
        {
            // The row was tried again on a fresh worker; the killed one's try counts against it.
            Assert.Equal([(Outcome.Done, "0"), (Outcome.Done, "1"), (Outcome.Done, "0")], Report().Select(r => (r[4], r[6])));
            Assert.Equal(["report.csv", "row001.mp4", "row002.mp4", "row003.mp4"], Files());
            Assert.Empty(Directory.GetFileSystemEntries(folder.Temp));
            return;
        }
        Assert.Equal([Outcome.Done, Outcome.Left, Outcome.Left], Report().Select(r => r[4]));
        // Nothing half-made carries a name in the folder.
        Assert.Equal(["report.csv", "row001.mp4"], Files());
        Assert.NotEmpty(Directory.GetDirectories(folder.Temp));

        var status = DesktopApp.Run(["render", "--status", OutDir], Environment);
        Assert.Equal(0, status.ExitCode);
        Assert.Contains("3 rows: 1 done, 0 failed, 0 stopped, 2 left", status.Stdout, StringComparison.Ordinal);

        var made = File.GetLastWriteTimeUtc(Path.Combine(OutDir, "row001.mp4"));
        var rerun = DesktopApp.Run(Batch(csv, "--jobs", "1"), Environment, timeoutSeconds: 600);
        Assert.Equal(0, rerun.ExitCode);
        Assert.Contains("2 made, 1 already there, 0 failed", rerun.Stderr, StringComparison.Ordinal);
        Assert.Equal([Outcome.Skipped, Outcome.Done, Outcome.Done], Report().Select(r => r[4]));
        Assert.Equal(made, File.GetLastWriteTimeUtc(Path.Combine(OutDir, "row001.mp4")));
        Assert.Equal(["report.csv", "row001.mp4", "row002.mp4", "row003.mp4"], Files());
        // The killed run's temporary folder is gone with this run's own.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Temp));
    }

    [Fact]
    public void Two_runs_of_one_shard_at_once_make_each_row_once()
    {
        DesktopApp.RequireDisplay();
        var csv = Guests(6);
        // A requeued task beside the one it replaced: the same shard, started together.
        string[] shard = [.. Batch(csv, "--jobs", "1", "--bundles", Bundles(), "--shard", "1/2")];
        using var a = Start(shard);
        using var b = Start(shard);
        var said = new[] { a, b }.Select(p => (Out: p.StandardOutput.ReadToEndAsync(), Err: p.StandardError.ReadToEndAsync())).ToList();
        Assert.True(a.WaitForExit(600_000) && b.WaitForExit(600_000), "the runs did not end");
        Assert.Equal((0, 0), (a.ExitCode, b.ExitCode));
        // Each run says how many it made: together, each row once.
        var made = said.Select(s => System.Text.RegularExpressions.Regex.Match(s.Err.Result, @"(\d+) made").Groups[1].Value).Select(int.Parse).ToList();
        Assert.Equal(3, made.Sum());
        Assert.All(made, n => Assert.InRange(n, 1, 2));
        var tools = new FfmpegTools();
        foreach (var name in new[] { "row002.mp4", "row004.mp4", "row006.mp4" })
            Assert.InRange(tools.Probe(Path.Combine(OutDir, name), countPackets: false).Video!.Duration, 15.5, 16);
        Assert.Equal(["report.shard-1-of-2.csv", "row002.mp4", "row004.mp4", "row006.mp4"], Files());
        // Their one report has every row made, whichever run made it.
        var report = Report(BatchReport.NameFor((1, 2)));
        Assert.Equal(["2", "4", "6"], report.Select(r => r[0]));
        Assert.All(report, r => Assert.Contains(r[4], new[] { Outcome.Done, Outcome.Skipped }));
        var status = DesktopApp.Run(["render", "--status", OutDir], Environment);
        Assert.Contains("6 rows: 3 done, 0 failed, 0 stopped, 3 left", status.Stdout, StringComparison.Ordinal);
        Assert.Contains("  left    rows 1, 3, 5\n", status.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_row_whose_recording_fails_three_times_is_failed_and_made_again_only_when_asked()
    {
        DesktopApp.RequireDisplay();
        var csv = Guests(1);
        // An encoder that refuses every recording; ffprobe stays the real one.
        var tools = Directory.CreateDirectory(Path.Combine(Dir, "broken-tools")).FullName;
        File.WriteAllText(Path.Combine(tools, "ffmpeg"), "#!/bin/sh\necho 'the encoder refuses' >&2\nexit 1\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(tools, "ffmpeg"), (UnixFileMode)0b111_101_101);
        void Broken(ProcessStartInfo p)
        {
            Environment(p);
            p.Environment["PATH"] = tools + ":" + System.Environment.GetEnvironmentVariable("PATH");
        }
        string[] args = [.. Batch(csv, "--jobs", "1", "--bundles", Bundles())];
        var first = DesktopApp.Run(args, Broken, timeoutSeconds: 600);
        Assert.Equal((int)RenderExit.BadInput, first.ExitCode);
        var row = Assert.Single(Report());
        Assert.Equal((Outcome.Failed, "3"), (row[4], row[6]));
        Assert.NotEmpty(row[5]);

        var rerun = DesktopApp.Run(args, Environment, timeoutSeconds: 600);
        Assert.Contains("0 made, 0 already there, 1 failed", rerun.Stderr, StringComparison.Ordinal);
        Assert.Equal(row[4..], Assert.Single(Report())[4..]);

        var retried = DesktopApp.Run([.. args, "--retry-failed"], Environment, timeoutSeconds: 600);
        Assert.Equal(0, retried.ExitCode);
        Assert.Equal(Outcome.Done, Assert.Single(Report())[4]);
    }

    /// <summary>The batch's workers: its children that serve rows.</summary>
    private static List<int> WorkersOf(int batch) =>
        [.. Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(d => int.TryParse(d, out _)).Select(d => int.Parse(d!, CultureInfo.InvariantCulture))
            .Where(pid => ParentOf(pid) == batch && ReadOrEmpty($"/proc/{pid}/cmdline").Contains("render\0--serve", StringComparison.Ordinal))];

    private static int ParentOf(int pid)
    {
        // The fields after the command's name, which is in brackets and may hold spaces: state, then the parent.
        var stat = ReadOrEmpty($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length > 1 && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int parent) ? parent : 0;
    }

    /// <summary>Running, and not a zombie waiting for its parent.</summary>
    private static bool Alive(int pid)
    {
        var stat = ReadOrEmpty($"/proc/{pid}/stat");
        return stat.Length > 0 && stat[(stat.LastIndexOf(')') + 2)..].FirstOrDefault() is not ('Z' or 'X');
    }

    private List<string> Files() =>
        [.. Directory.GetFileSystemEntries(OutDir).Select(p => Path.GetFileName(p)).Where(n => n != BatchFolder.Name).Order(StringComparer.Ordinal)];
}
