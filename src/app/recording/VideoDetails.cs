using System.Globalization;

namespace Wishreel.App.Recording;

/// <summary>A finished video as the user reads it: its name, size and length.</summary>
public static class VideoDetails
{
    public static string Describe(string path, long frames)
    {
        // Stays 0 when the file can't be read, which Size then shows as "1 KB".
        long bytes = 0;
        try
        {
            bytes = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return $"{Path.GetFileName(path)} · {Size(bytes)} · {Length(frames / (double)VideoQuality.FrameRate)}";
    }

    /// <summary>"HD 1080 × 1920 · 20 s": the video's quality, size in pixels and length.</summary>
    public static string Shape(bool hd, int width, int height, double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{(hd ? "HD" : "SD")} {width} × {height} · {Math.Round(seconds):0} s");

    /// <summary>
    /// Kilobytes round up, so 1025 bytes gives "2 KB"; 1,572,864 bytes gives "1.5 MB".
    /// </summary>
    public static string Size(long bytes) => bytes >= 1 << 20
        ? (bytes / (double)(1 << 20)).ToString("0.0", CultureInfo.InvariantCulture) + " MB"
        : Math.Max(1, (bytes + 1023) / 1024).ToString(CultureInfo.InvariantCulture) + " KB";

    public static string Length(double seconds)
    {
        // Halves round to the even second: 62.5 becomes 62 and reads "1:02".
        int s = (int)Math.Round(seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}
