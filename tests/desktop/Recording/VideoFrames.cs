using System.Diagnostics;
using System.Globalization;
using Wishreel.Desktop.Recording;

namespace Wishreel.Tests.Desktop.Recording;

/// <summary>Pictures read back out of a finished video with ffmpeg.</summary>
internal static class VideoFrames
{
    /// <summary>The decoded picture at <paramref name="seconds"/>, at that size (ffmpeg scales it if the video's differs), as RGB bytes.</summary>
    public static byte[] Rgb(FfmpegTools tools, string video, double seconds, int width, int height)
    {
        var psi = new ProcessStartInfo(tools.Ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", video, "-frames:v", "1",
                     "-s", $"{width}x{height}", "-f", "rawvideo", "-pix_fmt", "rgb24", "-" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        Assert.Equal(width * height * 3, bytes.Length);
        return bytes.ToArray();
    }
}
