using System.Collections.Concurrent;
using System.Diagnostics;

namespace Wishreel.Bench;

/// <summary>The app's own window run by a drive script to its end, as the window benchmarks run it.</summary>
public static class AppRun
{
    /// <summary>How a run ended: killed at its time limit, or its exit code and the last lines it printed.</summary>
    public sealed record Ending(bool TimedOut, int ExitCode, IReadOnlyList<string> Tail);

    /// <param name="sources">The content sources the app builds from, or null for the checkout's.</param>
    public static Ending Run(string app, IEnumerable<string> args, string? sources, TimeSpan limit)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(app);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        if (sources != null)
            psi.Environment["WISHREEL_CONTENT_SOURCES"] = sources;
        var output = new ConcurrentQueue<string>();
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            return new Ending(true, -1, [.. output.TakeLast(20)]);
        }
        return new Ending(false, process.ExitCode, [.. output.TakeLast(20)]);
    }

    /// <summary>A run that must finish in time and well; <paramref name="what"/> names it in the failure ("editor run").</summary>
    public static void RunOrThrow(string app, IEnumerable<string> args, string? sources, TimeSpan limit, string what)
    {
        var end = Run(app, args, sources, limit);
        if (end.TimedOut)
            throw new TimeoutException($"the app did not finish its {what} within {limit.TotalSeconds:0} s");
        if (end.ExitCode != 0)
            throw new InvalidOperationException($"the app's {what} ended with {end.ExitCode}:\n{string.Join('\n', end.Tail)}");
    }
}
