using System.Diagnostics;
using Wishreel.Desktop;

namespace Wishreel.Tests.Desktop.Support;

/// <summary>Runs the built desktop app as a child process, as a user would start it.</summary>
internal static class DesktopApp
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "wishreel-app.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, Action<ProcessStartInfo>? environment = null, int timeoutSeconds = 90)
    {
        using var app = Start(args, environment);
        return app.Wait(timeoutSeconds);
    }

    /// <summary>Starts the app and leaves it running, for a test that acts on it from outside (a signal, a window close).</summary>
    public static Running Start(IEnumerable<string> args, Action<ProcessStartInfo>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Dll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        environment?.Invoke(start);
        return new Running(Process.Start(start)!);
    }

    public sealed class Running : IDisposable
    {
        private readonly Task<string> _stdout;
        private readonly Task<string> _stderr;

        internal Running(Process process)
        {
            Process = process;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        public Result Wait(int timeoutSeconds)
        {
            if (!Process.WaitForExit(timeoutSeconds * 1000))
            {
                Process.Kill(entireProcessTree: true);
                Assert.Fail($"the app did not finish within {timeoutSeconds} s");
            }
            return new Result(Process.ExitCode, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            if (!Process.HasExited)
                Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    /// <summary>Window tests run under Xvfb; without a display they fail and say so.</summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("DISPLAY is not set: run the tests under xvfb-run (xvfb-run -a dotnet test)");
    }

    public static string NoDisplayMessage => Program.NoDisplayMessage;
}
