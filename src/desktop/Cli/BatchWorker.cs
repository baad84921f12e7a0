using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Wishreel.Desktop.Recording;

namespace Wishreel.Desktop.Cli;

/// <summary>
/// One run of the app that makes a batch's videos in turn (`render --serve`), so the app starts,
/// opens its window and loads its music once for many rows. Its temporary files all go into a
/// folder of the batch's, and a stop kills it with its encoder.
/// </summary>
internal sealed class BatchWorker : IDisposable
{
    private const string CoresVariable = "DOTNET_PROCESSOR_COUNT";

    private readonly Process _process;
    private readonly StringBuilder _errors = new();
    private readonly CancellationTokenRegistration _kill;

    /// <param name="layers">The folder the list's workers share their common layers in; null when they draw every layer.</param>
    public BatchWorker(string temp, int? cores, int? glThreads, string? layers, CancellationToken stop)
    {
        var command = AppCommand.Words();
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Everything the worker and its encoder put aside goes here, so a killed one leaves nothing behind.
        psi.Environment["TMPDIR"] = temp;
        // It ends with this run, even one killed outright.
        psi.Environment[ParentDeath.Variable] = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        if (cores is { } share)
            psi.Environment[CoresVariable] = share.ToString(CultureInfo.InvariantCulture);
        if (glThreads is { } drawing)
            psi.Environment[RecordingEnvironment.GlThreadsVariable] = drawing.ToString(CultureInfo.InvariantCulture);
        if (layers != null)
            psi.Environment[Rendering.SharedLayers.FolderVariable] = layers;
        foreach (var word in command.Skip(1))
            psi.ArgumentList.Add(word);
        psi.ArgumentList.Add("render");
        psi.ArgumentList.Add("--serve");
        _process = Process.Start(psi)!;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
                lock (_errors)
                    _errors.AppendLine(line);
        };
        _process.BeginErrorReadLine();
        _kill = stop.Register(() =>
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
        });
    }

    /// <summary>Rows made so far.</summary>
    public int Made { get; private set; }

    /// <summary>How the last failed row failed: bad input fails the same way every time, anything else may not.</summary>
    public RenderExit LastFailure { get; private set; }

    /// <summary>False once the worker has ended, after a failed row or a crash.</summary>
    public bool IsUsable { get; private set; } = true;

    /// <summary>
    /// The cores each worker is told it has: its share of the machine. The software GL driver and the
    /// encoder size their threads by the cores they see; were every worker to see them all, N jobs
    /// would run N times the threads the machine has, and each frame would wait on threads that are
    /// not running. A core count the user set for every process is left as it is. A Slurm task's
    /// share is the cores it was given, which it may not be held to (a cluster that does not bind tasks).
    /// </summary>
    public static int? CoresFor(int jobs)
    {
        if (Environment.GetEnvironmentVariable(CoresVariable) is { Length: > 0 })
            return null;
        return Math.Max(1, MachineCores() / jobs);
    }

    /// <summary>
    /// The drawing threads each worker is given for HD videos: two fifths of the machine's cores,
    /// more than its share. With one thread a worker draws at a single core's pace, so the last
    /// rows of a list, alone on a machine the others have left, took three times as long as they
    /// need (measured with the render benchmark, 100 HD rows and 11 jobs on 15 cores: the last row
    /// 27 s against 8.5 s, the list 328 s against 313 s). While every worker is busy the extra
    /// threads only wait their turn; fifteen a worker were slower. SD frames gain nothing from more
    /// threads (100 SD rows: 117 s with one, 122 s with six), and a user's own choice stands.
    /// </summary>
    public static int? GlThreadsFor(int jobs, bool hd)
    {
        if (!hd || jobs <= 1 || Environment.GetEnvironmentVariable(RecordingEnvironment.GlThreadsVariable) is { Length: > 0 })
            return null;
        return Math.Clamp(MachineCores() * 2 / 5, 1, 16);
    }

    /// <summary>The cores the batch may use: the machine's, or what Slurm gave this task.</summary>
    private static int MachineCores()
    {
        int cores = Environment.ProcessorCount;
        if (int.TryParse(Environment.GetEnvironmentVariable("SLURM_CPUS_PER_TASK"), NumberStyles.None, CultureInfo.InvariantCulture, out int given) && given > 0)
            cores = Math.Min(cores, given);
        return cores;
    }

    public Outcome Render(GuestRow row, string output, IEnumerable<string> args, Action<double> progress, CancellationToken stop)
    {
        var watch = Stopwatch.StartNew();
        var name = Path.GetFileName(output);
        lock (_errors)
            _errors.Clear();
        string? result = null;
        try
        {
            _process.StandardInput.WriteLine(JsonSerializer.Serialize(args.ToArray()));
            _process.StandardInput.Flush();
            string? line;
            while ((line = _process.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("progress ", StringComparison.Ordinal)
                    && double.TryParse(line.AsSpan(9), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                    progress(f);
                else if (line.StartsWith("row ", StringComparison.Ordinal))
                {
                    result = line[4..];
                    break;
                }
            }
        }
        catch (IOException)
        {
            // The worker is gone; what it said on its way out is the error.
        }
        double seconds = watch.Elapsed.TotalSeconds;
        if (stop.IsCancellationRequested)
        {
            IsUsable = false;
            // A worker killed mid-copy leaves only its temporary file, never the video's name.
            RenderCommand.TryDelete(RenderCommand.PartialOf(output));
            return new Outcome(row.Number, name, 0, seconds, Outcome.Stopped, "stopped before it was made");
        }
        if (result == "done")
        {
            Made++;
            double length = BatchRun.Finished(new FfmpegTools(), output) ?? 0;
            LastFailure = RenderExit.Recording;
            return length > 0 ? new Outcome(row.Number, name, length, seconds, Outcome.Done, "")
                : new Outcome(row.Number, name, 0, seconds, Outcome.Failed, "the finished video does not probe as a video");
        }
        IsUsable = false;
        return new Outcome(row.Number, name, 0, seconds, Outcome.Failed, Failure(result));
    }

    /// <summary>The worker's own message ("failed CODE MESSAGE"), else the first thing it said on standard error.</summary>
    private string Failure(string? result)
    {
        LastFailure = RenderExit.Failed;
        if (result != null && result.StartsWith("failed ", StringComparison.Ordinal))
        {
            var rest = result["failed ".Length..];
            int space = rest.IndexOf(' ');
            if (space > 0 && int.TryParse(rest.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out int code))
                LastFailure = (RenderExit)code;
            return space > 0 ? rest[(space + 1)..] : rest;
        }
        _process.WaitForExit(10_000);
        string message;
        lock (_errors)
            message = _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .FirstOrDefault(l => !l.StartsWith("usage:", StringComparison.Ordinal))
                ?? (_process.HasExited ? $"the worker ended with {_process.ExitCode}" : "the worker stopped answering");
        return message.StartsWith("wishreel: ", StringComparison.Ordinal) ? message["wishreel: ".Length..] : message;
    }

    /// <summary>No more rows: the worker ends on its own, or is ended when it does not.</summary>
    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
        }
        catch (IOException) { }
        if (!_process.WaitForExit(30_000))
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            _process.WaitForExit();
        }
        _kill.Dispose();
        _process.Dispose();
    }
}
