/*
 * Builds small WAV files byte by byte, writes them to a temporary folder and checks what
 * WavDecoder makes of them. Encode turns the Expected samples into one sample format, Wav wraps
 * the bytes in chunks, and Write saves them because the decoder takes a path. Good and cut files
 * must give back the exact samples; bad or missing ones must raise AudioDecodeException.
 */
using System.Buffers.Binary;
using Wishreel.Platform.Audio;

namespace Wishreel.Tests.Platform.Audio;

public sealed class WavDecoderTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly WavDecoder _decoder = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// These values are exact in each tested format, so they are compared without tolerance. Full
    /// +1 is absent because signed integer samples stop just below it.
    /// </summary>
    private static readonly float[] Expected = [0f, 0.5f, -0.5f, -1f];

    /// <summary>
    /// declaredData overrides the length in the data header, so that it can disagree with the bytes
    /// that follow; null writes the true length.
    /// </summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, uint? declaredData = null)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        w.Write(0u); // a lying RIFF size; decoders must not rely on it
        w.Write("WAVE"u8);
        w.Write("LIST"u8);
        // The size does not count the pad byte, so a reader must skip four bytes, not three, to
        // land on the next chunk.
        w.Write(3u);
        w.Write(new byte[] { 1, 2, 3, 0 }); // odd-sized chunk with its pad byte
        w.Write("fmt "u8);
        w.Write(16u);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(declaredData ?? (uint)data.Length);
        w.Write(data);
        return s.ToArray();
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 0.5 becomes 192 and -1 becomes 0. The 24-bit case
    /// keeps the three low bytes of a little-endian int.
    /// </summary>
    private static byte[] Encode(ushort bits, bool isFloat) => Expected.SelectMany(v => (isFloat, bits) switch
    {
        (true, 32) => BitConverter.GetBytes(v),
        (false, 8) => [(byte)(128 + (int)(v * 128))],
        (false, 16) => BitConverter.GetBytes((short)Math.Max(short.MinValue, v * 32768)),
        (false, 24) => BitConverter.GetBytes((int)Math.Max(-8388608, v * 8388608))[..3],
        _ => BitConverter.GetBytes((int)Math.Max(int.MinValue, v * 2147483648.0)),
    }).ToArray();

    private string Write(string name, byte[] bytes)
    {
        var path = _temp.File(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [InlineData(1, 8, 1)]
    [InlineData(1, 16, 1)]
    [InlineData(1, 24, 2)]
    [InlineData(1, 32, 1)]
    [InlineData(3, 32, 2)]
    public void Decodes_each_sample_format(ushort format, ushort bits, ushort channels)
    {
        var clip = _decoder.Decode(Write("tone.wav", Wav(format, channels, 22050, bits, Encode(bits, format == 3))));

        Assert.Equal("tone", clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(4 / channels, clip.Frames);
        Assert.Equal(Expected, clip.Samples);
    }

    [Theory]
    [InlineData(null, 3)] // cut in the middle of the fourth sample
    [InlineData(1000u, 4)] // the header claims more data than the file holds
    public void ATruncatedFileGivesTheWholeFramesItHolds(uint? declared, int frames)
    {
        var full = Wav(1, 1, 44100, 16, Encode(16, false), declared);
        // Dropping one byte leaves 7 of the 8 data bytes: three whole 16-bit samples and half of
        // the fourth, which must be dropped.
        var bytes = declared is null ? full[..^1] : full;
        if (declared is null)
        {
            // The size field lies just before the 7 remaining data bytes. It says 8, one more than
            // the file holds.
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 7 - 4), 8);
        }

        var clip = _decoder.Decode(Write("cut.wav", bytes));

        Assert.Equal(frames, clip.Frames);
        Assert.Equal(Expected.Take(frames), clip.Samples);
    }

    /// <summary>
    /// Each key is a piece of the message the decoder must give. In the last case the format
    /// chunk's body starts at byte 32, so a cut at 40 leaves half of its 16 bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "not a WAV", "hello, this is text"u8.ToArray() },
        { "no format", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8] },
        { "compressed", Wav(2, 1, 44100, 4, [1, 2, 3]) },
        { "5 channels", Wav(1, 5, 44100, 16, new byte[20]) },
        { "12-bit", Wav(1, 1, 44100, 12, new byte[6]) },
        { "sample rate", Wav(1, 1, 0, 16, new byte[6]) },
        { "truncated", Wav(1, 1, 44100, 16, new byte[6])[..40] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_fail_with_a_message_naming_the_file(string reason, byte[] bytes)
    {
        var path = Write("bad.wav", bytes);
        var e = Assert.Throws<AudioDecodeException>(() => _decoder.Decode(path));
        Assert.StartsWith(path, e.Message);
        Assert.Contains(reason, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_missing_file_fails_with_a_message()
    {
        // Assert.Throws accepts only this exact type, so a plain file error passing through would
        // fail the test.
        Assert.Throws<AudioDecodeException>(() => _decoder.Decode(_temp.File("absent.wav")));
    }
}
