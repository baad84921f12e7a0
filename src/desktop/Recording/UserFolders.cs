using System.Diagnostics;

namespace Wishreel.Desktop.Recording;

/// <summary>Where the user keeps videos: their XDG videos folder (or ~/Videos), in a Wishreel folder.</summary>
public static class UserFolders
{
    public static string VideosFolder()
    {
        string? videos = null;
        try
        {
            var psi = new ProcessStartInfo("xdg-user-dir") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("VIDEOS");
            using var p = Process.Start(psi);
            if (p != null)
            {
                var answer = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                // xdg-user-dir answers the home folder itself when no videos folder is set.
                if (p.ExitCode == 0 && answer.Length > 0 && Path.GetFullPath(answer) != Path.GetFullPath(home))
                    videos = answer;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException) { }
        videos ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Videos");
        return Path.Combine(videos, "Wishreel");
    }
}
