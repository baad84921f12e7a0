using System.Diagnostics;
using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Hosting;

/// <summary>Hands an address to the desktop's default program for it through xdg-open.</summary>
public static class XdgOpen
{
    /// <summary>False when xdg-open could not be started; its exit is logged later.</summary>
    public static bool Launch(Uri uri, ILog log)
    {
        try
        {
            // The address is one argument, never parsed by a shell.
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true };
            start.ArgumentList.Add(uri.AbsoluteUri);
            var process = Process.Start(start);
            if (process == null)
            {
                log.Warning($"xdg-open did not start for {uri.AbsoluteUri}");
                return false;
            }
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0)
                    log.Warning($"xdg-open exited with {process.ExitCode} for {uri.AbsoluteUri}");
                process.Dispose();
            };
            _ = process.StandardError.ReadToEndAsync();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
