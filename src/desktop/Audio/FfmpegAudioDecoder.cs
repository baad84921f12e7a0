/*
 * Runs ffmpeg once per song and gathers its raw float output into an AudioClip. Both Decode
 * overloads end in Run, which names a file as the input or has Feed push the bytes through
 * standard input. While ReadAll drains standard output on the calling thread, the error text is
 * read and the input fed in the background, since a full pipe would stall ffmpeg. The call blocks
 * until the process has exited, and only then judges the exit code and the length.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Wishreel.Platform.Audio;

namespace Wishreel.Desktop.Audio;

/// <summary>
/// Decodes songs as people have them (MP3, M4A/AAC, Ogg Vorbis, Opus, FLAC, WAV and whatever else
/// ffmpeg reads) into clips at the mixer's rate and channel count, so playing them needs no
/// resampling. ffmpeg runs as a child process with its arguments as a list; a path is always
/// read as a local file, never as a network address or another protocol ffmpeg knows.
/// </summary>
public sealed class FfmpegAudioDecoder(string ffmpeg, int sampleRate, int channels) : IAudioDecoder
{
    /// <summary>
    /// In bytes: the least free room ReadAll keeps before a read.
    /// </summary>
    private const int ReadChunk = 1 << 16;

    public FfmpegAudioDecoder(string ffmpeg, AudioMixer mixer)
        : this(ffmpeg, mixer.SampleRate, mixer.Channels)
    {
    }

    public int SampleRate { get; } = sampleRate;
    public int Channels { get; } = channels;

    public AudioClip Decode(string path, double maxSeconds = double.PositiveInfinity)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new AudioDecodeException($"{path}: not a file path", e);
        }
        if (!File.Exists(full))
            throw new AudioDecodeException($"{Path.GetFileName(full)}: no such file");
        var name = Path.GetFileNameWithoutExtension(full);
        return Run("file:" + full, name, null, maxSeconds);
    }

    public AudioClip Decode(byte[] data, string name) => Run("pipe:0", name, data, double.PositiveInfinity);

    private AudioClip Run(string input, string name, byte[]? stdin, double maxSeconds)
    {
        // Takes the first audio stream only, leaving out cover art, subtitles and data. Logging
        // errors alone keeps standard error short enough for FirstLine to find the reason.
        var args = new List<string> { "-hide_banner", "-v", "error", "-i", input, "-map", "0:a:0", "-vn", "-sn", "-dn" };
        // Decoding stops a little past the limit: enough to know the file is longer, never the whole of a long one.
        bool limited = double.IsFinite(maxSeconds);
        if (limited)
            args.AddRange(["-t", (maxSeconds + 0.5).ToString("0.###", CultureInfo.InvariantCulture)]);
        // ReadAll reinterprets the bytes as floats without converting them, so the f32le format
        // here and that method must change together.
        args.AddRange(["-ac", Channels.ToString(CultureInfo.InvariantCulture), "-ar", SampleRate.ToString(CultureInfo.InvariantCulture), "-f", "f32le", "pipe:1"]);

        var psi = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);

        Process process;
        try
        {
            process = Process.Start(psi) ?? throw new AudioDecodeException("ffmpeg did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new AudioDecodeException($"{name}: songs are read with ffmpeg, which was not found ({ffmpeg}); install the Debian package \"ffmpeg\"", e);
        }

        using (process)
        {
            // Started before standard output is read; otherwise ffmpeg could block on a full error
            // pipe while ReadAll waits for samples.
            var errors = process.StandardError.ReadToEndAsync();
            var feeding = Feed(process, stdin);
            float[] samples;
            try
            {
                samples = ReadAll(process.StandardOutput.BaseStream);
            }
            catch (AudioTooLongException)
            {
                // Nobody reads the output any more, so without the kill ffmpeg could block on
                // writing and WaitForExit below would never return. The new exception adds the
                // name and limit that ReadAll doesn't know.
                process.Kill();
                throw new AudioTooLongException($"{name}: too long to hold in memory", maxSeconds);
            }
            finally
            {
                process.WaitForExit();
                feeding.Wait();
            }

            // A clean exit with less than one full frame, two samples in stereo, also counts as a
            // failure.
            if (process.ExitCode != 0 || samples.Length < Channels)
            {
                var reason = FirstLine(errors.Result, input);
                throw new AudioDecodeException(reason.Length > 0 ? $"{name}: {reason}" : $"{name}: no sound could be read from it");
            }
            var clip = AudioClip.FromSamples(name, SampleRate, Channels, samples);
            // ffmpeg was allowed half a second past the limit, so with a limit of 60 a longer song
            // yields about 60.5 s and is caught here, while one of exactly 60 s passes.
            if (limited && clip.Length > maxSeconds)
                throw new AudioTooLongException($"{name}: longer than {maxSeconds:0.#} s", maxSeconds);
            return clip;
        }
    }

    /// <summary>
    /// Writes on another thread because ffmpeg may stop reading until its output is drained. With
    /// no data, the input is closed at once so ffmpeg sees its end.
    /// </summary>
    private static Task Feed(Process process, byte[]? data)
    {
        if (data == null)
        {
            process.StandardInput.Close();
            return Task.CompletedTask;
        }
        return Task.Run(() =>
        {
            try
            {
                process.StandardInput.BaseStream.Write(data);
            }
            catch (IOException)
            {
                // ffmpeg stopped reading: it either has what it needs or reports why.
            }
            finally
            {
                try
                {
                    // Closing can fail on a broken pipe too; swallowing that keeps Run's
                    // feeding.Wait() from throwing over ffmpeg's own reason.
                    process.StandardInput.Close();
                }
                catch (IOException)
                {
                }
            }
        });
    }

    private static float[] ReadAll(Stream stdout)
    {
        var samples = new float[ReadChunk * 4];
        long used = 0;
        while (true)
        {
            // used counts bytes and samples.Length floats. The first buffer is 262,144 floats, or
            // 1,048,576 bytes, and doubles once more than 983,040 are used.
            if (samples.Length * (long)sizeof(float) - used < ReadChunk)
            {
                // The byte view is indexed with int, so the buffer stops growing at 2^28 floats, 1
                // GiB. NaN stands in for the limit, which Run supplies when it rethrows.
                if (samples.Length > int.MaxValue / (2 * sizeof(float)))
                    throw new AudioTooLongException("too long to hold in memory", double.NaN);
                Array.Resize(ref samples, samples.Length * 2);
            }
            // Taken afresh on each pass because Resize replaces the array. A read may end inside a
            // float; the next one carries on at that byte.
            var free = MemoryMarshal.AsBytes(samples.AsSpan())[(int)used..];
            int n = stdout.Read(free);
            if (n == 0)
                break;
            used += n;
        }
        // The integer division drops a last sample that arrived incomplete.
        Array.Resize(ref samples, (int)(used / sizeof(float)));
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN and infinities become silence, as they would spread through any sum they are
            // mixed into.
            if (!float.IsFinite(samples[i]))
                samples[i] = 0;
        }
        return samples;
    }

    /// <summary>
    /// Takes the last non-blank line and strips the input's name, so "file:/a.mp3: Invalid data"
    /// becomes "Invalid data". Empty error text gives "", and Run falls back to its own message.
    /// </summary>
    private static string FirstLine(string stderr, string input)
    {
        var line = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        return line.Replace(input + ": ", "", StringComparison.Ordinal).TrimEnd('.');
    }
}
