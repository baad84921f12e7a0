using Wishreel.Tests.Desktop.Support;
using System.Diagnostics;

namespace Wishreel.Tests.Desktop.Hosting;

/// <summary>The desktop app started as a child process that the test acts on while it runs.</summary>
internal sealed class RunningApp : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    public RunningApp(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(DesktopApp.Dll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["WISHREEL_CONTENT_SOURCES"] = RepoFolders.Content;
        _process = Process.Start(start)!;
        _stdout = _process.StandardOutput.ReadToEndAsync();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <summary>Waits until <paramref name="file"/> exists (a drive script's shot says where it is), or the app ends.</summary>
    public async Task<bool> WaitForFile(string file, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(file) && !_process.HasExited && clock.Elapsed.TotalSeconds < seconds)
            await Task.Delay(100);
        return File.Exists(file);
    }

    /// <summary>Waits for the app to end; its exit code, or null if it did not end in time.</summary>
    public async Task<int?> WaitForExit(double seconds)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
            return _process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    public async Task<string> Output() => _process.HasExited ? $"{await _stdout}\n{await _stderr}" : "(still running)";

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
