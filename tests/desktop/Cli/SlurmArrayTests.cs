/*
 * Runs a twelve-row guest list end to end as a Slurm job array, and checks the arithmetic that
 * sizes an array task. The end-to-end test starts a private cluster through a shell script,
 * submits the list with the app's own command line and polls squeue until the job has left the
 * queue. Only then does it read the logs, the reports and the finished videos. Slurm's client
 * commands find this cluster through SLURM_CONF, which points into the test's folder. The
 * submitted job's id is kept in a field so that Dispose can cancel a job still queued before it
 * stops the daemons.
 */
using Wishreel.Tests.Desktop.Support;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Cli;

namespace Wishreel.Tests.Desktop.Cli;

/// <summary>A guest list as a Slurm job array on a one-node cluster this test starts and stops.</summary>
public sealed class SlurmArrayTests : GuestListFolder
{
    /// <summary>
    /// Null until a submission has exited with 0, which tells Dispose that there is no job to look
    /// for.
    /// </summary>
    private string? _job;

    private string Cluster => Path.Combine(Dir, "slurm");
    private string Conf => Path.Combine(Cluster, "slurm.conf");

    [Fact]
    public void A_twelve_row_list_runs_as_a_four_task_array_to_the_end()
    {
        DesktopApp.RequireDisplay();
        StartCluster();
        var csv = Guests(12);
        var submit = DesktopApp.Run(Batch(csv, "--slurm", "4"), SlurmClient, timeoutSeconds: 300);
        Assert.True(submit.ExitCode == 0, submit.Stderr);
        // A failed match gives an empty group and no exception, so the length check below is what
        // reports a missing job line.
        var id = _job = System.Text.RegularExpressions.Regex.Match(submit.Stdout, @"submitted job (\d+)").Groups[1].Value;
        Assert.True(id.Length > 0, submit.Stdout);

        var limit = Stopwatch.StartNew();
        while (Queued(id))
        {
            // The message is built on every pass, so Logs runs while tasks are still writing their
            // files.
            Assert.True(limit.Elapsed.TotalMinutes < 15, "the job array did not end: " + Logs());
            Thread.Sleep(2000);
        }
        // Each task's virtual display ended with it. Its number may be taken again at once by another
        // test's display, so it is the task's own server that must be gone.
        var servers = Directory.GetFiles(new BatchFolder(OutDir).Logs)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(ReadOrEmpty(f), @"on display :\d+ \(server (\d+)\)").Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))).ToList();
        // One server line per task is required; with fewer, the check that they are gone would
        // pass without having looked at them all.
        Assert.True(servers.Count == 4, Logs());
        // The name check keeps a pid since taken by another program from counting. State Z in stat
        // is a zombie: it has ended and only waits for its parent to collect it.
        static bool Running(int pid) => ReadOrEmpty($"/proc/{pid}/comm").Trim() == "Xvfb" && !ReadOrEmpty($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal);
        var gone = Stopwatch.StartNew();
        while (servers.Any(Running) && gone.Elapsed.TotalSeconds < 20)
            Thread.Sleep(200);
        Assert.DoesNotContain(servers, Running);
        var status = DesktopApp.Run(["render", "--status", OutDir, "--merge-reports"], Environment);
        Assert.True(status.ExitCode == 0, status.Stderr);
        Assert.True(status.Stdout.Contains("12 rows: 12 done, 0 failed, 0 stopped, 0 left", StringComparison.Ordinal), status.Stdout + Logs());
        // Twelve rows over four tasks leave three in each task's own report.
        for (int k = 0; k < 4; k++)
            Assert.Equal(3, Report(BatchReport.NameFor((k, 4))).Count(r => r[4] == Outcome.Done));
        var merged = Report();
        // The comparison is in order, so a row that the merge lost, doubled or misplaced fails
        // here.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => i.ToString(CultureInfo.InvariantCulture)), merged.Select(r => r[0]));
        Assert.All(merged, r => Assert.Equal(Outcome.Done, r[4]));
        var tools = new FfmpegTools();
        foreach (var r in merged)
        {
            var info = tools.Probe(Path.Combine(OutDir, r[1]), countPackets: false);
            Assert.Equal((540, 960), (info.Video!.Width, info.Video.Height));
            Assert.InRange(info.Video.Duration, 15.5, 16);
        }
    }

    /// <summary>
    /// Rows a task round up: 5 rows over 8 tasks still give 1. Jobs are capped by those rows, so
    /// the 4 jobs asked for in that case become 1.
    /// </summary>
    [Theory]
    // rows, tasks, jobs a task, hd: rows a task, jobs, cores, memory (MB), minutes
    [InlineData(12, 4, 1, false, 3, 1, 2, 1536, 8)]
    [InlineData(1000, 8, 3, true, 125, 3, 4, 5120, 110)]
    [InlineData(5, 8, 4, false, 1, 1, 2, 1536, 6)]
    public void Each_task_asks_for_what_its_rows_need(int rows, int tasks, int jobs, bool hd, int mine, int taskJobs, int cores, int memory, int minutes) =>
        Assert.Equal(new SlurmArray.Needs(mine, taskJobs, cores, memory, minutes), SlurmArray.For(rows, tasks, jobs, hd));

    private void SlurmClient(ProcessStartInfo p)
    {
        Environment(p);
        p.Environment["SLURM_CONF"] = Conf;
    }

    /// <summary>
    /// With -h there is no header line, so any output means that part of the array is still listed.
    /// A failing squeue counts as not queued, which is also how it answers for an id the controller
    /// has dropped.
    /// </summary>
    private bool Queued(string id)
    {
        var psi = new ProcessStartInfo("squeue", ["-h", "-j", id, "-o", "%i %t"]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["SLURM_CONF"] = Conf;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 && output.Trim().Length > 0;
    }

    /// <summary>
    /// Text for failure messages. The log folder may not exist yet when a test fails early, and
    /// then only the slurmd part is given.
    /// </summary>
    private string Logs()
    {
        var logs = new BatchFolder(OutDir).Logs;
        var tasks = Directory.Exists(logs) ? Directory.GetFiles(logs).Select(f => $"\n{Path.GetFileName(f)}: {ReadOrEmpty(f)}") : [];
        return string.Concat(tasks) + "\nslurmd: " + ReadOrEmpty(Path.Combine(Cluster, "log", "slurmd.log"));
    }

    private void StartCluster()
    {
        var psi = new ProcessStartInfo("sh", [Path.Combine(RepoFolders.Root, "tests", "desktop", "Cli", "slurm-cluster.sh"), Cluster, FreePort(), FreePort()])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background while errors are read here, so neither pipe
        // can fill up and block the script.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the cluster did not start");
        Assert.True(p.ExitCode == 0, $"the cluster did not start: {errors} {output.Result}");
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port; the listener closes on return, which leaves the
    /// number free for a daemon to bind.
    /// </summary>
    private static string FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A job still running is cancelled, then the cluster's daemons stop by the process ids they left; the folder goes with them.</summary>
    public override void Dispose()
    {
        if (_job != null && Queued(_job))
        {
            var psi = new ProcessStartInfo("scancel", [_job]) { UseShellExecute = false };
            psi.Environment["SLURM_CONF"] = Conf;
            using var cancel = Process.Start(psi)!;
            cancel.WaitForExit(30_000);
            // scancel only asks for the end, so up to a minute is given for the job to leave the
            // queue while the daemons that carry it out still run.
            for (int i = 0; i < 60 && Queued(_job); i++)
                Thread.Sleep(1000);
        }
        // munge goes last because the Slurm daemons authenticate through it.
        foreach (var daemon in new[] { "slurmd", "slurmctld", "munge" })
        {
            var file = Path.Combine(Cluster, daemon + ".pid");
            if (File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), out int pid))
            {
                // GetProcessById throws ArgumentException for a daemon that has already ended,
                // which leaves nothing to stop.
                try
                {
                    using var d = Process.GetProcessById(pid);
                    Signal(pid, "-TERM");
                    if (!d.WaitForExit(10_000))
                        d.Kill();
                }
                catch (ArgumentException) { }
                catch (InvalidOperationException) { }
            }
        }
        // Comes last because the daemons' logs and pid files lie in the test's folder.
        base.Dispose();
    }
}
