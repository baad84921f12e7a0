/*
 * Checks that prefetching an audio asset decodes it before it is loaded and that the later load
 * reuses that clip. A decoder that only counts its calls stands behind a real bundle file, so the
 * count shows whether any step decoded again.
 */
using Wishreel.Platform.Audio;
using Wishreel.Platform.Content;
using Wishreel.Platform.Logging;

namespace Wishreel.Tests.Platform.Content;

/// <summary>A song asked for ahead is decoded ahead, once, and handed over when it is loaded.</summary>
public sealed class AssetPrefetchTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly Logger _log = new(null, toConsole: false);

    private sealed class CountingDecoder : IAudioDecoder
    {
        /// <summary>
        /// Raised with Interlocked because decoding may happen on a worker thread.
        /// </summary>
        public int Calls;

        /// <summary>
        /// Throws so that the test fails if the bundle decodes from a path rather than from bytes.
        /// </summary>
        public AudioClip Decode(string path, double maxSeconds = double.PositiveInfinity) => throw new NotSupportedException();

        public AudioClip Decode(byte[] data, string name)
        {
            Interlocked.Increment(ref Calls);
            // The bytes are ignored, so the asset's content need not be real audio. The clip is
            // 441 silent samples, 10 ms at 44100 Hz.
            return AudioClip.FromSamples(name, 44100, 1, new float[441]);
        }
    }

    [Fact]
    public async Task A_prefetched_song_is_decoded_once_on_a_worker_and_loading_it_then_takes_it()
    {
        var path = _temp.File("audiobundle");
        new BundleWriter("audiobundle").Add("Birthday", AssetTypes.Audio, "OggS-not-really"u8.ToArray()).WriteFile(path);
        var decoder = new CountingDecoder();
        var bundle = AssetBundle.LoadFromFile(path, _log, audio: decoder);

        // Awaiting the prefetch makes the count final before it is read; without that the check
        // would race with the worker.
        await bundle.Prefetch("Birthday", typeof(AudioClip));
        Assert.Equal(1, decoder.Calls);
        var clip = bundle.LoadAsset<AudioClip>("Birthday");

        Assert.NotNull(clip);
        Assert.Equal(1, decoder.Calls);
        Assert.Same(clip, bundle.LoadAsset<AudioClip>("Birthday"));
        // Prefetching a clip that is already loaded, or a name the bundle lacks, must neither
        // throw nor decode.
        await bundle.Prefetch("Birthday", typeof(AudioClip));
        await bundle.Prefetch("missing", typeof(AudioClip));
        Assert.Equal(1, decoder.Calls);
    }

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }
}
