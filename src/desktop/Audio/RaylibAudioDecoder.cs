using Raylib_cs;
using Wishreel.Platform.Audio;

namespace Wishreel.Desktop.Audio;

/// <summary>
/// Decodes WAV, OGG, MP3 and FLAC with Raylib's decoders, which need no audio
/// device, so music can be picked and recorded on a machine without sound.
/// </summary>
public sealed class RaylibAudioDecoder : IAudioDecoder
{
    public unsafe AudioClip Decode(string path)
    {
        if (!File.Exists(path))
        {
            throw new AudioDecodeException($"{path}: no such file");
        }

        var wave = Raylib.LoadWave(path);
        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.SampleCount == 0)
            {
                throw new AudioDecodeException($"{path}: not an audio file we can decode (WAV, OGG, MP3 or FLAC)");
            }

            if (wave.Channels is not (1 or 2))
            {
                throw new AudioDecodeException($"{path}: {wave.Channels} channels; only mono and stereo are supported");
            }

            // Raylib's field is named SampleCount but holds frames, as raylib's own frameCount does.
            var count = checked((int)(wave.SampleCount * wave.Channels));
            var native = Raylib.LoadWaveSamples(wave);
            if (native is null)
            {
                throw new AudioDecodeException($"{path}: the samples could not be decoded");
            }

            try
            {
                var samples = new ReadOnlySpan<float>(native, count).ToArray();
                return AudioClip.FromSamples(Path.GetFileNameWithoutExtension(path), (int)wave.SampleRate, (int)wave.Channels, samples);
            }
            finally
            {
                Raylib.UnloadWaveSamples(native);
            }
        }
        catch (OverflowException e)
        {
            throw new AudioDecodeException($"{path}: too long to hold in memory", e);
        }
        finally
        {
            if (wave.Data is not null)
            {
                Raylib.UnloadWave(wave);
            }
        }
    }
}
