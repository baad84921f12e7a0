using System.Globalization;

namespace Wishreel.Platform.Hosting;

/// <summary>Figures from the kernel's /proc/meminfo.</summary>
public static class MemInfo
{
    public const string Path = "/proc/meminfo";

    /// <summary>The text of /proc/meminfo, or empty where there is none.</summary>
    public static string Read() => File.Exists(Path) ? File.ReadAllText(Path) : string.Empty;

    /// <summary>One field in bytes ("MemTotal", "MemAvailable"), or null when the text lacks it.</summary>
    public static long? Bytes(string text, string field)
    {
        foreach (var line in text.Split('\n'))
        {
            // "MemTotal:       16318412 kB" (the kernel's kB are KiB)
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts is [var name, var number, "kB"]
                && name == field + ":"
                && long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var kib)
                && kib > 0
                && kib < long.MaxValue / 1024)
            {
                return kib * 1024;
            }
        }
        return null;
    }
}
