/*
 * Runs FfmpegAudioDecoder on songs that SongFiles makes with ffmpeg in a temporary folder. Good
 * files must come out at the decoder's rate and channel count with length and pitch kept; unusable
 * or overlong ones must fail with the matching exception. Since both sides run ffmpeg, it has to
 * be on the path.
 */
using Wishreel.Desktop.Audio;
using Wishreel.Platform.Audio;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Audio;

/// <summary>Songs as people have them, read into clips at the mixer's rate; damaged and long files fail with a reason.</summary>
public sealed class FfmpegAudioDecoderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly FfmpegAudioDecoder _decoder = new("ffmpeg", 44100, 2);

    [Theory]
    [InlineData("song.mp3")]
    [InlineData("song.m4a")]
    [InlineData("song.ogg")]
    [InlineData("song.opus")]
    [InlineData("song.flac")]
    [InlineData("song.wav")]
    public void Every_common_format_decodes_to_the_mixers_rate_with_its_tone(string fileName)
    {
        // 441 Hz is chosen over the default 440 because it divides 44100 evenly, giving exactly
        // 100 frames per wave.
        var path = SongFiles.Tone(_folder.Path, fileName, 3, hertz: 441);
        var clip = _decoder.Decode(path);

        Assert.Equal(("song", 44100, 2), (clip.Name, clip.SampleRate, clip.Channels));
        // Lossy formats may pad or trim the ends a little, so the length has some room around 3 s.
        Assert.InRange(clip.Length, 2.95, 3.1);
        // 441 Hz at 44.1 kHz: in the second second the wave crosses zero upwards every 100 frames.
        var left = Enumerable.Range(44100, 44100).Select(f => clip.Samples[f * 2]).ToArray();
        int crossings = Enumerable.Range(1, left.Length - 1).Count(i => left[i - 1] < 0 && left[i] >= 0);
        // The samples are interleaved, so index f * 2 is the left channel. One second holds 44100
        // / 100 = 441 upward crossings; three either way are allowed.
        Assert.InRange(crossings, 438, 444);
    }

    [Fact]
    public void Damaged_empty_random_and_vanished_files_fail_with_a_reason()
    {
        var m4a = SongFiles.Tone(_folder.Path, "whole.m4a", 4);
        var mp3 = SongFiles.Tone(_folder.Path, "whole.mp3", 4);
        var empty = Path.Combine(_folder.Path, "empty.mp3");
        File.WriteAllBytes(empty, []);
        var cases = new[]
        {
            SongFiles.Truncated(m4a, "cut.m4a"),
            Path.Combine(_folder.Path, "header-only.mp3"),
            empty,
            SongFiles.Random(_folder.Path, "noise.mp3"),
            Path.Combine(_folder.Path, "gone.mp3"),
        };
        // Fills in the second case, whose path was only named above: the first 300 bytes of a good
        // mp3. The last case, gone.mp3, is deliberately never written.
        File.WriteAllBytes(cases[1], File.ReadAllBytes(mp3)[..300]);

        foreach (var path in cases)
        {
            var e = Assert.ThrowsAny<AudioDecodeException>(() => _decoder.Decode(path));
            // ThrowsAny accepts subclasses, so the too-long exception has to be ruled out
            // separately; damage must not be reported as length.
            Assert.IsNotType<AudioTooLongException>(e);
            Assert.StartsWith(Path.GetFileNameWithoutExtension(path), e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_file_past_the_limit_stops_decoding_there_instead_of_being_held_whole()
    {
        var twoHours = SongFiles.Silence(_folder.Path, "long.flac", 7200);
        var e = Assert.Throws<AudioTooLongException>(() => _decoder.Decode(twoHours, maxSeconds: 360));
        Assert.Equal(360, e.Limit);

        var justUnder = SongFiles.Silence(_folder.Path, "short.flac", 359.5);
        // 359.5 s lies just inside the limit of 360 s, so the clip must come back whole and not
        // cut or refused.
        Assert.InRange(_decoder.Decode(justUnder, maxSeconds: 360).Length, 359.4, 359.6);
    }

    [Fact]
    public void Only_local_files_are_read_whatever_the_path_looks_like()
    {
        // ffmpeg would otherwise take these as addresses or its own protocols.
        foreach (var path in new[] { "http://127.0.0.1:9/song.mp3", "concat:a.mp3|b.mp3", "-i" })
            Assert.ThrowsAny<AudioDecodeException>(() => _decoder.Decode(path));
    }

    [Fact]
    public void Clips_in_memory_decode_as_files_do()
    {
        var bytes = File.ReadAllBytes(SongFiles.Tone(_folder.Path, "tone.opus", 2));
        // Bytes have no file name, so the caller supplies the clip's name.
        var clip = _decoder.Decode(bytes, "love");
        Assert.Equal(("love", 44100, 2), (clip.Name, clip.SampleRate, clip.Channels));
        Assert.InRange(clip.Length, 1.95, 2.1);
        Assert.Throws<AudioDecodeException>(() => _decoder.Decode(new byte[1000], "love"));
    }

    public void Dispose() => _folder.Dispose();
}
