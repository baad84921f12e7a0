using System.Diagnostics;
using System.Runtime.InteropServices;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Recording;

/// <summary>
/// Reads finished videos back for checks and comparisons: per-frame brightness, the decoded
/// sound, raw frames for a reference encode, and that reference encode itself.
/// </summary>
public sealed class MediaTools(FfmpegTools tools)
{
    /// <summary>Mean luma (0..255) of every frame, in order.</summary>
    public List<double> FrameBrightness(string path)
    {
        var result = new List<double>();
        const int w = 16, h = 16;
        var frame = new byte[w * h];
        using var p = Start(["-v", "error", "-i", path, "-map", "0:v:0", "-vf", $"scale={w}:{h},format=gray", "-f", "rawvideo", "pipe:1"]);
        var stdout = p.StandardOutput.BaseStream;
        while (true)
        {
            int got = 0;
            while (got < frame.Length)
            {
                int n = stdout.Read(frame, got, frame.Length - got);
                if (n == 0)
                    break;
                got += n;
            }
            if (got < frame.Length)
                break;
            double sum = 0;
            foreach (var b in frame)
                sum += b;
            result.Add(sum / frame.Length);
        }
        p.WaitForExit();
        return result;
    }

    /// <summary>The sound as mono float samples at <paramref name="sampleRate"/>.</summary>
    public float[] MonoSamples(string path, int sampleRate) => Samples(path, sampleRate, 1);

    /// <summary>The sound as interleaved float samples; empty when the file has none.</summary>
    public float[] Samples(string path, int sampleRate, int channels)
    {
        using var p = Start(["-v", "error", "-i", path, "-map", "0:a:0?", "-ac", channels.ToString(System.Globalization.CultureInfo.InvariantCulture), "-ar", sampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "f32le", "pipe:1"]);
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        return MemoryMarshal.Cast<byte, float>(ms.ToArray()).ToArray();
    }

    /// <summary>Decodes a video to raw YUV 4:2:0 frames and float PCM files, the inputs of <see cref="EncodeRaw"/>.</summary>
    public void DecodeRaw(string path, string yuvPath, string pcmPath, int sampleRate, int channels)
    {
        using var p = Start(["-v", "error", "-y", "-i", path,
            "-map", "0:v:0", "-f", "rawvideo", "-pix_fmt", "yuv420p", yuvPath,
            "-map", "0:a:0", "-f", "f32le", "-ar", sampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-ac", channels.ToString(System.Globalization.CultureInfo.InvariantCulture), pcmPath]);
        p.StandardOutput.BaseStream.CopyTo(Stream.Null);
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new RecordingException($"{path} could not be decoded");
    }

    /// <summary>Encodes raw files exactly as a recording is encoded.</summary>
    public void EncodeRaw(RecorderSettings settings, EncoderOptions options, string yuvPath, string pcmPath, string output)
    {
        using var p = Start(FfmpegEncoder.Arguments(settings, options, yuvPath, pcmPath, output));
        p.StandardOutput.BaseStream.CopyTo(Stream.Null);
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new RecordingException("the reference encode failed");
    }

    private Process Start(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(tools.Ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new IOException("ffmpeg did not start");
        p.StandardInput.Close();
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }
}
