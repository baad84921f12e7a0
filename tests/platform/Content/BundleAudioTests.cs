/*
 * Checks that preparing a bundle's audio returns at once, that each clip is decoded a single time,
 * and that a broken clip does no harm to the others. The decoder is slow on purpose and reads the
 * clip's length from the payload, so timing, frame counts and the decode count together show what
 * happened.
 */
using Wishreel.Platform.Audio;
using Wishreel.Platform.Content;
using Wishreel.Platform.Logging;

namespace Wishreel.Tests.Platform.Content;

/// <summary>Compressed clips in a bundle go through the host's decoder, once each, and can be made ready ahead of use.</summary>
public sealed class BundleAudioTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>Counts its decodes and takes its time over them, as a real decoder of compressed music does.</summary>
    private sealed class SlowDecoder : IAudioDecoder
    {
        public int Decodes;

        public AudioClip Decode(string path, double maxSeconds = double.PositiveInfinity) => throw new NotSupportedException();

        public AudioClip Decode(byte[] data, string name)
        {
            // Counted before the length check, so a failed decode counts too, and with Interlocked
            // because several workers may be decoding at once.
            Interlocked.Increment(ref Decodes);
            Thread.Sleep(200);
            if (data.Length < 8)
                throw new AudioDecodeException($"{name}: truncated");
            return AudioClip.FromSamples(name, 44100, 2, new float[data[4] * 2]);
        }
    }

    [Fact]
    public void Prepared_clips_are_decoded_once_off_the_caller_and_a_bad_one_fails_only_when_asked_for()
    {
        var path = _folder.File("audiobundle");
        new BundleWriter("audiobundle")
            .Add("love", AssetTypes.Audio, "OggS\u0010xyz"u8.ToArray(), "audio/love.opus")
            .Add("kids", AssetTypes.Audio, "OggS\u0020xyz"u8.ToArray(), "audio/kids.opus")
            .Add("broken", AssetTypes.Audio, "OggS"u8.ToArray(), "audio/broken.opus")
            .WriteFile(path);
        var decoder = new SlowDecoder();
        using var log = new Logger(_folder.File("log.txt"), toConsole: false);
        var bundle = AssetBundle.LoadFromFile(path, log, audio: decoder);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        bundle.PrepareAudio();
        // One decode alone sleeps 200 ms, so staying under 150 ms means that not even one was
        // waited for.
        Assert.True(clock.ElapsedMilliseconds < 150, "preparing waits for no decode");
        var love = bundle.LoadAsset<AudioClip>("love")!;
        Assert.Equal(16, love.Frames);
        Assert.Equal(32, bundle.LoadAsset<AudioClip>("kids")!.Frames);
        Assert.Same(love, bundle.LoadAsset<AudioClip>("love"));
        // The four-byte payload makes the decoder throw. Preparing did not pass that on, and
        // loading turns it into null.
        Assert.Null(bundle.LoadAsset<AudioClip>("broken"));
        // One decode for each asset: the second load of "love" and the load of "broken" after
        // preparing add none.
        Assert.Equal(3, decoder.Decodes);
    }

    public void Dispose() => _folder.Dispose();
}
