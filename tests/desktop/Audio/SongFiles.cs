using System.Diagnostics;
using System.Globalization;

namespace Wishreel.Tests.Desktop.Audio;

/// <summary>Songs made with ffmpeg for the tests: tones, silence and damaged copies, in a folder of the test's own.</summary>
public static class SongFiles
{
    /// <summary>A stereo sine at <paramref name="hertz"/> for <paramref name="seconds"/>, in the format the extension names.</summary>
    public static string Tone(string folder, string fileName, double seconds, int hertz = 440) =>
        Make(folder, fileName, $"sine=f={hertz}:d={Num(seconds)}:r=44100", "-ac", "2");

    /// <summary>Silence with one tone of <paramref name="toneSeconds"/> from <paramref name="toneAt"/>: tells where playing started.</summary>
    public static string Marked(string folder, string fileName, double seconds, double toneAt, double toneSeconds = 1, int hertz = 1000) =>
        Make(folder, fileName, $"sine=f={hertz}:r=44100:d={Num(seconds)}", "-af", $"volume='between(t,{Num(toneAt)},{Num(toneAt + toneSeconds)})':eval=frame", "-ac", "2");

    /// <summary>Mono silence at a low rate, small and quick to make even for hours.</summary>
    public static string Silence(string folder, string fileName, double seconds) =>
        Make(folder, fileName, $"anullsrc=r=8000:cl=mono:d={Num(seconds)}");

    /// <summary>The first half of <paramref name="path"/>'s bytes, as a download cut short leaves it.</summary>
    public static string Truncated(string path, string fileName)
    {
        var bytes = File.ReadAllBytes(path);
        var target = Path.Combine(Path.GetDirectoryName(path)!, fileName);
        File.WriteAllBytes(target, bytes[..(bytes.Length / 2)]);
        return target;
    }

    public static string Random(string folder, string fileName, int bytes = 64 * 1024)
    {
        var data = new byte[bytes];
        new System.Random(7).NextBytes(data);
        var target = Path.Combine(folder, fileName);
        File.WriteAllBytes(target, data);
        return target;
    }

    private static string Make(string folder, string fileName, string source, params string[] more)
    {
        var target = Path.Combine(folder, fileName);
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-v", "error", "-y", "-f", "lavfi", "-i", source }.Concat(more).Append(target))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"ffmpeg could not make {fileName}: {err.Result}");
        return target;
    }

    private static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
