using System.Diagnostics;

namespace Wishreel.Desktop.Recording;

/// <summary>The user's own folders, as the XDG user dirs name them.</summary>
public static class UserFolders
{
    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Where videos go: the XDG videos folder (or ~/Videos), in a Wishreel folder.</summary>
    public static string VideosFolder() => Path.Combine(XdgUserDir("VIDEOS") ?? Path.Combine(Home, "Videos"), "Wishreel");

    /// <summary>Where pickers start for photos: the XDG pictures folder, else home.</summary>
    public static string PicturesFolder() => ExistingOrHome(XdgUserDir("PICTURES"));

    /// <summary>Where pickers start for songs: the XDG music folder, else home.</summary>
    public static string MusicFolder() => ExistingOrHome(XdgUserDir("MUSIC"));

    private static string ExistingOrHome(string? folder) => folder != null && Directory.Exists(folder) ? folder : Home;

    /// <summary>The folder xdg-user-dir names for <paramref name="kind"/>; null when none is set.</summary>
    public static string? XdgUserDir(string kind)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-user-dir") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(kind);
            using var p = Process.Start(psi);
            if (p == null)
                return null;
            var answer = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            // xdg-user-dir answers the home folder itself when that folder is not set.
            if (p.ExitCode == 0 && answer.Length > 0 && Path.GetFullPath(answer) != Path.GetFullPath(Home))
                return answer;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException) { }
        return null;
    }
}
