/*
 * Turns WAV bytes into a clip of float samples. Both public overloads lead to the span-based
 * Decode, which walks the chunks, lets ReadFormat validate the format and has ReadSamples convert
 * the first data chunk. The format chunk must come before the data, and whatever follows that data
 * chunk is ignored. Nothing is kept between calls, and content that is refused surfaces as
 * AudioDecodeException.
 */
using System.Buffers.Binary;

namespace Wishreel.Platform.Audio;

/// <summary>
/// Decodes RIFF WAVE files: PCM at 8, 16, 24 or 32 bits and IEEE float at 32
/// or 64 bits, mono or stereo, plain or extensible format. Needs no native
/// library, so it serves headless runs and tests. Headers are not trusted:
/// chunk sizes are clamped to the bytes present, a short data chunk yields the
/// whole frames it holds, and nothing past the data is read.
/// </summary>
public sealed class WavDecoder : IAudioDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public AudioClip Decode(string path, double maxSeconds = double.PositiveInfinity)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Wrapped so that callers handle an unreadable file like a malformed one; the cause
            // stays available as the inner exception.
            throw new AudioDecodeException($"{path}: cannot be read: {e.Message}", e);
        }

        var clip = Decode(bytes, path);
        // A clip of exactly maxSeconds passes, and the infinite default refuses nothing.
        if (clip.Length > maxSeconds)
            throw new AudioTooLongException($"{path}: longer than {maxSeconds:0.#} s", maxSeconds);
        return clip;
    }

    /// <summary>
    /// A null array becomes an empty span and is reported as not being a WAV file.
    /// </summary>
    public AudioClip Decode(byte[] data, string name) => Decode(data.AsSpan(), name);

    internal static AudioClip Decode(ReadOnlySpan<byte> file, string path)
    {
        // The length test comes first because it keeps both slices in range. Bytes 4 to 7, the
        // RIFF size, are not consulted.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
        {
            throw new AudioDecodeException($"{path}: not a WAV file");
        }

        Format? format = null;
        var at = 12;
        // A chunk header takes 8 bytes; a shorter remainder ends the walk.
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var declared = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            var body = at + 8;
            // Compared as unsigned, so a declared size of 0xFFFFFFFF with 100 bytes left gives 100
            // and not a negative length.
            var size = (int)Math.Min(declared, (uint)(file.Length - body));

            if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFormat(file.Slice(body, size), path);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f)
                {
                    throw new AudioDecodeException($"{path}: the audio data comes before its format");
                }

                // The clip's name loses directory and extension: music/intro.wav becomes intro.
                return AudioClip.FromSamples(Path.GetFileNameWithoutExtension(path), f.SampleRate, f.Channels, ReadSamples(file.Slice(body, size), f));
            }

            // Chunks are padded to an even length.
            at = (int)Math.Min((long)body + declared + (declared & 1), file.Length);
        }

        throw new AudioDecodeException(format is null ? $"{path}: no format chunk" : $"{path}: no audio data");
    }

    private static Format ReadFormat(ReadOnlySpan<byte> chunk, string path)
    {
        if (chunk.Length < 16)
        {
            throw new AudioDecodeException($"{path}: the format chunk is truncated");
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);

        if (tag == FormatExtensible)
        {
            // The sub-format tag occupies bytes 24 and 25, hence at least 26 bytes.
            if (chunk.Length < 26)
            {
                throw new AudioDecodeException($"{path}: the extensible format chunk is truncated");
            }

            // The sub-format GUID begins with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }

        // Tested after the extensible tag has been replaced, so an extensible file passes only if
        // its sub-format is PCM or float.
        var isFloat = tag switch
        {
            FormatPcm => false,
            FormatFloat => true,
            _ => throw new AudioDecodeException($"{path}: compressed WAV (format {tag}) is not supported"),
        };

        if (channels is not (1 or 2))
        {
            throw new AudioDecodeException($"{path}: {channels} channels; only mono and stereo are supported");
        }

        // The range also rules out zero and keeps the later cast to int exact.
        if (rate is < 1000 or > 768000)
        {
            throw new AudioDecodeException($"{path}: implausible sample rate {rate}");
        }

        var supported = isFloat ? bits is 32 or 64 : bits is 8 or 16 or 24 or 32;
        if (!supported)
        {
            throw new AudioDecodeException($"{path}: {bits}-bit {(isFloat ? "float" : "PCM")} is not supported");
        }

        return new Format(channels, (int)rate, bits / 8, isFloat);
    }

    private static float[] ReadSamples(ReadOnlySpan<byte> data, Format f)
    {
        // The declared block alignment is ignored: it is derived from channels and width, which we have checked.
        var frameBytes = f.Channels * f.BytesPerSample;
        // Dividing first drops a partial frame: 10 bytes of 16-bit stereo hold 2 whole frames, so
        // 4 samples. Less than one frame gives an empty array.
        var count = data.Length / frameBytes * f.Channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * f.BytesPerSample, f.BytesPerSample);
            // Integers scale to -1 up to just under 1. 8-bit samples are unsigned around 128, so 0
            // gives -1 and 128 gives 0. 24-bit samples are shifted into the top three bytes of an
            // int, which puts their sign bit in place and lets them share the 32-bit divisor.
            samples[i] = (f.IsFloat, f.BytesPerSample) switch
            {
                (true, 4) => Finite(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (true, _) => Finite((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
                (false, 1) => (s[0] - 128) / 128f,
                (false, 2) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 3) => ((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) / 2147483648f,
                _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
            };
        }

        return samples;
    }

    /// <summary>
    /// NaN must be caught before Clamp, which would return it unchanged. Infinities also become
    /// silence, including doubles too large for a float, while finite values beyond full scale are
    /// cut to -1 or 1.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    private readonly record struct Format(int Channels, int SampleRate, int BytesPerSample, bool IsFloat);
}
