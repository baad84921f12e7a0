/*
 * Lays out a WAV file in one array: a fixed 44-byte header, then each float sample dithered,
 * clamped and rounded to a little-endian 16-bit value.
 */
using System.Buffers.Binary;
using Wishreel.Platform.Audio;

namespace Wishreel.Content.Music;

/// <summary>Writes a clip as a 16-bit PCM WAV file, with a little triangular dither so quiet endings stay smooth.</summary>
public static class WavWriter
{
    public static byte[] Pcm16(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first 8 bytes, so it is the other 36 header bytes plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), clip.SampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), dataBytes);
        // The fixed seed makes the same clip give the same bytes.
        var random = new Random(1);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // The difference of two uniform values is triangular around zero and stays within
            // about one 16-bit step.
            double dither = (random.NextDouble() - random.NextDouble()) / 32768.0;
            // Clamping comes after the dither, which can push a full-scale sample past the range
            // of a short.
            double v = Math.Clamp(clip.Samples[i] + dither, -1.0, 1.0);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), (short)Math.Round(v * 32767));
        }
        return bytes;
    }
}
