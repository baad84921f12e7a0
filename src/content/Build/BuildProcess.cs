using System.Diagnostics;
using System.Globalization;
using Wishreel.Platform.Logging;

namespace Wishreel.Content.Build;

/// <summary>
/// The shared build run as a process of its own, as the app runs it: the build gets the
/// collector made for many busy threads, and its pauses never stop the window's frames. It
/// reports its progress as lines on its output; the last says where the build is.
/// </summary>
public static class BuildProcess
{
    public const string Command = "prepare";

    private const string ProgressLine = "progress ";
    private const string ReadyLine = "ready ";

    /// <summary>The command's side: builds, telling its progress, and names the finished folder. 0 when built.</summary>
    public static int RunHere(string sources)
    {
        var output = Console.Out;
        var gate = new object();
        var quiet = new QuietLog(Console.Error);
        var folder = SharedBuild.Ensure(sources, quiet, p =>
        {
            lock (gate)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ProgressLine}{p.Fraction:0.0000} {p.Done} {p.Total} {p.Stage}"));
        });
        lock (gate)
        {
            output.WriteLine(ReadyLine + folder);
            output.Flush();
        }
        return 0;
    }

    /// <summary>
    /// The app's side: runs the tool beside it and returns the finished build's folder. Null when the
    /// tool is not there to run, so the caller builds in its own process.
    /// </summary>
    public static async Task<string?> RunAsync(string sources, ILog log, Action<BuildProgress>? progress, CancellationToken stop)
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "wishreel-content.dll");
        if (!File.Exists(tool) || !File.Exists(Path.ChangeExtension(tool, ".runtimeconfig.json")))
            return null;
        var start = new ProcessStartInfo(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { tool, "--sources", sources, Command })
            start.ArgumentList.Add(a);
        start.Environment["DOTNET_gcServer"] = "1";
        using var process = Process.Start(start) ?? throw new IOException("The content tool could not be started.");
        using var kill = stop.Register(() =>
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
        });
        var errors = new List<string>();
        var errorsRead = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync().ConfigureAwait(false) is { } line)
            {
                lock (errors)
                    errors.Add(line);
                log.Info("content build: " + line);
            }
        });
        string? folder = null;
        while (await process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is { } line)
        {
            if (line.StartsWith(ProgressLine, StringComparison.Ordinal) && Parse(line[ProgressLine.Length..]) is { } p)
                progress?.Invoke(p);
            else if (line.StartsWith(ReadyLine, StringComparison.Ordinal))
                folder = line[ReadyLine.Length..];
        }
        await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
        await errorsRead.ConfigureAwait(false);
        stop.ThrowIfCancellationRequested();
        if (process.ExitCode != 0 || folder == null)
        {
            string why;
            lock (errors)
                why = errors.LastOrDefault(e => e.StartsWith("content: ", StringComparison.Ordinal))?["content: ".Length..] ?? errors.LastOrDefault() ?? $"exit {process.ExitCode}";
            throw new InvalidDataException(why);
        }
        return folder;
    }

    private static BuildProgress? Parse(string text)
    {
        var parts = text.Split(' ', 4);
        return parts.Length == 4
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var fraction)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var done)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var total)
                ? new BuildProgress(fraction, parts[3], done, total) : null;
    }

    /// <summary>The build's own lines go to the error stream, which the app copies into its log.</summary>
    private sealed class QuietLog(TextWriter to) : ILog
    {
        public void Info(string message) => Write(message);
        public void Warning(string message) => Write("warning: " + message);
        public void Error(string message) => Write("error: " + message);

        private void Write(string line)
        {
            lock (to)
                to.WriteLine(line);
        }
    }
}
