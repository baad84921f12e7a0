/*
 * Compresses a clip by piping its raw float samples through an ffmpeg process and collecting the
 * Ogg stream it prints, so no temporary file is needed. Encode is the single entry: it builds the
 * argument list, starts the process, then serves the three pipes at the same time. A failed start,
 * a non-zero exit code or empty output surfaces as InvalidDataException.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Wishreel.Platform.Audio;

namespace Wishreel.Content.Music;

/// <summary>
/// Writes a clip as Ogg Opus with ffmpeg's libopus: at 128 kbit/s stereo a listener cannot tell
/// it from the rendered WAV, at about a tenth of the size, which is most of a first start's download.
/// </summary>
public static class OpusWriter
{
    public const string Extension = ".opus";
    public const int BitRate = 128_000;

    public static byte[] Encode(AudioClip clip, string ffmpeg = "ffmpeg")
    {
        var start = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            "-hide_banner", "-v", "error", "-f", "f32le",
            "-ar", clip.SampleRate.ToString(CultureInfo.InvariantCulture), "-ac", clip.Channels.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
            "-c:a", "libopus", "-b:a", BitRate.ToString(CultureInfo.InvariantCulture), "-vbr", "on", "-compression_level", "10",
            "-map_metadata", "-1", "-f", "ogg", "pipe:1",
        })
            start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidDataException("ffmpeg could not be started.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidDataException("The music is compressed with ffmpeg, which was not found; ./wishreel installs it.", e);
        }
        using (process)
        {
            // Read alongside the other pipes, because a full error pipe would block ffmpeg, and
            // the copy below would then never end.
            var errors = process.StandardError.ReadToEndAsync();
            // Feeding runs on its own task while this thread drains the output. Writing all
            // samples first could deadlock once ffmpeg fills its output pipe and stops reading.
            var feed = Task.Run(() =>
            {
                // Disposing the stream closes the pipe, and that end of input is what lets ffmpeg
                // finish.
                using var input = process.StandardInput.BaseStream;
                input.Write(MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
            });
            using var output = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(output);
            process.WaitForExit();
            feed.Wait();
            if (process.ExitCode != 0 || output.Length == 0)
                throw new InvalidDataException($"ffmpeg could not compress {clip.Name}: {errors.Result.Trim()}");
            return output.ToArray();
        }
    }
}
