using System.Diagnostics;

namespace Wishreel.Tests.Desktop.Support;

/// <summary>
/// Reads the test display's clipboard as text a few times a second while the app runs, as a
/// paste into another program would; the app serves the clipboard only while it is running.
/// </summary>
internal sealed class ClipboardWatch : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly HashSet<string> _seen = [];
    private readonly Task _watching;

    public ClipboardWatch() => _watching = Task.Run(Watch);

    /// <summary>Every distinct text seen so far.</summary>
    public IReadOnlyCollection<string> Seen
    {
        get
        {
            lock (_seen)
                return _seen.ToList();
        }
    }

    private async Task Watch()
    {
        while (!_stop.IsCancellationRequested)
        {
            var psi = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-o", "-selection", "clipboard", "-t", "UTF8_STRING" })
                psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!)
            {
                var text = await p.StandardOutput.ReadToEndAsync();
                await p.StandardError.ReadToEndAsync();
                await p.WaitForExitAsync();
                if (p.ExitCode == 0 && text.Length > 0)
                {
                    lock (_seen)
                        _seen.Add(text);
                }
            }
            try
            {
                await Task.Delay(300, _stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _watching.Wait(TimeSpan.FromSeconds(10));
        _stop.Dispose();
    }
}
