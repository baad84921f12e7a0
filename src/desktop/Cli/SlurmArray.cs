using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Wishreel.Desktop.Cli;

/// <summary>
/// `render --batch ... --slurm N`: a Slurm job array whose task K makes shard K of N, each task
/// asking for the cores, memory and time its rows need. The script is written into the list's
/// folder and submitted with sbatch, or only written (--slurm-script FILE).
/// </summary>
public static class SlurmArray
{
    /// <summary>What one task asks for.</summary>
    public sealed record Needs(int Rows, int Jobs, int Cores, int MemoryMb, int Minutes);

    /// <summary>
    /// Time budgets per row, well above what a row takes (an SD row of an 18-second theme takes about
    /// 25 s of one job's time with 11 jobs on 15 cores), since a task that runs out of time is
    /// stopped with its rows unmade; HD draws and encodes four times the pixels.
    /// </summary>
    private const int SdRowSeconds = 60, HdRowSeconds = 150, StartSeconds = 300;

    /// <summary>A task's needs: its share of the rows, made by its jobs in turn; three jobs for every four cores, as on one machine.</summary>
    public static Needs For(int rows, int tasks, int jobs, bool hd)
    {
        int mine = (rows + tasks - 1) / tasks;
        jobs = Math.Max(1, Math.Min(jobs, mine));
        int turns = (mine + jobs - 1) / jobs;
        int seconds = StartSeconds + turns * (hd ? HdRowSeconds : SdRowSeconds);
        return new Needs(mine, jobs, (jobs * 4 + 2) / 3, 512 + jobs * (hd ? 1536 : 1024), (seconds + 59) / 60);
    }

    public static int Run(RenderOptions o, string bundles)
    {
        var csv = Path.GetFullPath(o.Batch!);
        var list = GuestList.Read(csv);
        if (list.Rows.Count == 0)
            throw new RenderException(RenderExit.BadInput, $"{csv} has no rows");
        var folder = new BatchFolder(o.OutDir!);
        bool hd = list.Rows.Any(r => (r.Get("quality") ?? (o.Hd ? "hd" : "sd")) == "hd");
        var needs = For(list.Rows.Count, o.Slurm!.Value, o.Jobs ?? 1, hd);
        var script = Script(o, bundles, csv, folder, needs);
        try
        {
            folder.Create();
            Directory.CreateDirectory(folder.Logs);
            folder.Remember(csv);
            var path = o.SlurmScript != null ? Path.GetFullPath(o.SlurmScript) : Path.Combine(folder.Root, "slurm-job.sh");
            File.WriteAllText(path, script);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
            if (o.SlurmScript != null)
            {
                Console.WriteLine($"wrote {path}: {o.Slurm} tasks of {Describe(needs)}; submit it with: sbatch {path}");
                return 0;
            }
            var id = Submit(path);
            Console.WriteLine($"submitted job {id}: {o.Slurm} tasks of {Describe(needs)}");
            Console.WriteLine($"follow it with: squeue -j {id}");
            Console.WriteLine($"           and: ./wishreel render --status {folder.OutDir}");
            Console.WriteLine($"its logs are in {Path.Combine(folder.Logs, $"slurm-{id}_*.log")}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RenderException(RenderExit.Output, $"{folder.OutDir}: {e.Message}");
        }
    }

    private static string Describe(Needs n) =>
        string.Create(CultureInfo.InvariantCulture, $"up to {n.Rows} rows ({n.Jobs} at a time, {n.Cores} cores, {n.MemoryMb} MB, {n.Minutes} min)");

    /// <summary>The job id sbatch gives, or why it could not submit.</summary>
    private static string Submit(string script)
    {
        var psi = new ProcessStartInfo("sbatch") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--parsable");
        psi.ArgumentList.Add(script);
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (Win32Exception)
        {
            throw new RenderException(RenderExit.Failed, $"sbatch was not found: submit from a Slurm cluster's login node, or write the script only with --slurm-script FILE ({script} is written)");
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            var id = output.Result.Trim().Split(';')[0];
            if (p.ExitCode != 0 || id.Length == 0)
                throw new RenderException(RenderExit.Failed, $"sbatch refused the job: {errors.Trim().ReplaceLineEndings(" ")}");
            return id;
        }
    }

    /// <summary>The job script: Slurm's directives, then the app's render of this task's shard under a virtual display of its own.</summary>
    public static string Script(RenderOptions o, string bundles, string csv, BatchFolder folder, Needs needs)
    {
        int tasks = o.Slurm!.Value;
        var b = new StringBuilder("#!/bin/sh\n");
        b.Append(CultureInfo.InvariantCulture, $"# Wishreel: {Path.GetFileName(csv)} into {folder.OutDir}; task K makes the rows whose number less one, mod {tasks}, is K.\n");
        b.Append(CultureInfo.InvariantCulture, $"#SBATCH --job-name={JobName(csv)}\n");
        b.Append(CultureInfo.InvariantCulture, $"#SBATCH --array=0-{tasks - 1}\n");
        b.Append("#SBATCH --ntasks=1\n");
        b.Append(CultureInfo.InvariantCulture, $"#SBATCH --cpus-per-task={needs.Cores}\n");
        b.Append(CultureInfo.InvariantCulture, $"#SBATCH --mem={needs.MemoryMb}M\n");
        b.Append(CultureInfo.InvariantCulture, $"#SBATCH --time={needs.Minutes}\n");
        b.Append(CultureInfo.InvariantCulture, $"#SBATCH --output={Path.Combine(folder.Logs, "slurm-%A_%a.log")}\n");
        if (o.Partition != null)
            b.Append(CultureInfo.InvariantCulture, $"#SBATCH --partition={o.Partition}\n");
        // Near its time limit the task's own process (the batch, which the script becomes) gets SIGTERM: it
        // stops cleanly, and the next run makes what is left.
        b.Append("#SBATCH --signal=B:TERM@60\n");
        var args = new List<string>(AppCommand.Words());
        args.AddRange(["render", "--theme", o.Theme, "--batch", csv, "--out-dir", folder.OutDir, "--bundles", bundles, "--data-dir", o.DataDir,
            "--quality", o.Hd ? "hd" : "sd", "--jobs", needs.Jobs.ToString(CultureInfo.InvariantCulture), "--quiet"]);
        if (o.RetryFailed)
            args.Add("--retry-failed");
        b.Append("set -- ").Append(string.Join(" ", args.Select(Quote))).Append(CultureInfo.InvariantCulture, $" --shard \"$SLURM_ARRAY_TASK_ID/{tasks}\"\n");
        // A virtual display of the task's own: tasks on one node must not share one, nor use the submitter's.
        // Xvfb picks a free display itself and names it once it takes connections; a number guessed here
        // could be another server's, whose socket would pass for ours. It ends with the app the script
        // becomes, however the task ends: a node that tracks a task's processes by their parents (no
        // cgroups) loses it once the app is gone, and it would run on.
        b.Append("""
            if command -v Xvfb >/dev/null 2>&1; then
              ends=
              if setpriv --pdeathsig TERM true 2>/dev/null; then ends="setpriv --pdeathsig TERM"; fi
              said="$(mktemp)"
              $ends Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$said" >/dev/null 2>&1 &
              x=$!
              while kill -0 "$x" 2>/dev/null && [ ! -s "$said" ]; do sleep 0.2; done
              if [ -s "$said" ]; then
                export DISPLAY=":$(cat "$said")"
                echo "wishreel: task $SLURM_ARRAY_TASK_ID on display $DISPLAY (server $x)" >&2
              else
                echo "wishreel: task $SLURM_ARRAY_TASK_ID could not start a virtual display" >&2
              fi
              rm -f "$said"
            fi
            exec "$@"

            """);
        return b.ToString();
    }

    private static string JobName(string csv)
    {
        var name = new string(Path.GetFileNameWithoutExtension(csv).Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '-').ToArray());
        return "wishreel-" + (name.Length > 0 ? name : "list");
    }

    /// <summary>One word for the shell, whatever it holds.</summary>
    public static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
}
