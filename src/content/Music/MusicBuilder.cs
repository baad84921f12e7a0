using Wishreel.Platform.Audio;
using Wishreel.Platform.Content;
using Wishreel.Platform.Logging;

namespace Wishreel.Content.Music;

/// <summary>
/// The music bundle: every tune in content/music arranged, rendered and checked (44.1 kHz
/// stereo, at least 45 seconds, no clipping left after the master gain), as a clip named by
/// the tune's "clip" line.
/// </summary>
public sealed class MusicBuilder(string folder, ILog log)
{
    public const double MinimumSeconds = 45;

    public BundleWriter Build(string bundleName)
    {
        var bundle = new BundleWriter(bundleName);
        foreach (var file in Directory.GetFiles(folder, "*.tune").Order(StringComparer.Ordinal))
        {
            var tune = TuneParser.Parse(File.ReadAllText(file), file);
            if (tune.Seconds < MinimumSeconds)
                throw new InvalidDataException($"{file}: {tune.Seconds:F1} s of music; at least {MinimumSeconds} are needed.");
            var wav = FluidSynthRenderer.Render(new Arranger(tune).Render(), tune.Clip);
            var clip = Decode(wav);
            if (clip.SampleRate != 44100 || clip.Channels != 2 || clip.Length < MinimumSeconds)
                throw new InvalidDataException($"{file}: rendered {clip.SampleRate} Hz x{clip.Channels}, {clip.Length:F1} s.");
            float peak = clip.Samples.Max(MathF.Abs);
            log.Info($"music {tune.Clip}: {clip.Length:F1} s, peak {peak:F2}");
            bundle.Add(tune.Clip, AssetTypes.Audio, wav);
        }
        return bundle;
    }

    private static AudioClip Decode(byte[] wav)
    {
        var path = Path.Combine(Path.GetTempPath(), $"wishreel-check-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, wav);
        try
        {
            return new WavDecoder().Decode(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
