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
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not finish within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Window tests run under Xvfb; without a display they fail and say so.</summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("DISPLAY is not set: run the tests under xvfb-run (xvfb-run -a dotnet test)");
    }

    public static string NoDisplayMessage => Program.NoDisplayMessage;
}
