using System.Diagnostics;

namespace Wishreel.Tests.Desktop.Hosting;

/// <summary>An X server of the test's own, so input sent to it reaches only the app this test started.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    public PrivateDisplay()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLine();
        if (line == null || !int.TryParse(line.Trim(), out int number))
            throw new InvalidOperationException("Xvfb did not say which display it took");
        Name = ":" + number;
    }

    /// <summary>The display's name, as DISPLAY takes it.</summary>
    public string Name { get; }

    public void Dispose()
    {
        if (!_server.HasExited)
            _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
