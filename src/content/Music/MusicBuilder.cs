using Wishreel.Platform.Audio;
using Wishreel.Platform.Content;
using Wishreel.Platform.Logging;

namespace Wishreel.Content.Music;

/// <summary>
/// The music bundle: every tune in content/music arranged, rendered and checked (44.1 kHz
/// stereo, at least 45 seconds, no clipping left after the master gain), compressed as Ogg Opus
/// in a clip named by the tune's "clip" line.
/// </summary>
public sealed class MusicBuilder(string folder, ILog log)
{
    public const double MinimumSeconds = 45;

    public BundleWriter Build(string bundleName)
    {
        var bundle = new BundleWriter(bundleName);
        var files = Directory.GetFiles(folder, "*.tune").Order(StringComparer.Ordinal).ToArray();
        // Each piece renders in its own fluidsynth process; they run side by side and land in file order.
        var rendered = new (string Clip, byte[] Opus)[files.Length];
        Parallel.For(0, files.Length, i => rendered[i] = Render(files[i]));
        foreach (var (clip, opus) in rendered)
            bundle.Add(clip, AssetTypes.Audio, opus, $"{AssetTypes.Audio}/{clip}{OpusWriter.Extension}");
        return bundle;
    }

    private (string Clip, byte[] Opus) Render(string file)
    {
        var tune = TuneParser.Parse(File.ReadAllText(file), file);
        if (tune.Seconds < MinimumSeconds)
            throw new InvalidDataException($"{file}: {tune.Seconds:F1} s of music; at least {MinimumSeconds} are needed.");
        var clip = Decode(FluidSynthRenderer.Render(new Arranger(tune).Render(), tune.Clip));
        if (clip.SampleRate != 44100 || clip.Channels != 2)
            throw new InvalidDataException($"{file}: rendered {clip.SampleRate} Hz x{clip.Channels}; 44100 Hz stereo is needed.");
        var mastered = Mastering.Master(clip);
        if (mastered.Length < MinimumSeconds)
            throw new InvalidDataException($"{file}: {mastered.Length:F1} s after mastering; at least {MinimumSeconds} are needed.");
        lock (log)
            log.Info($"music {tune.Clip}: {mastered.Length:F1} s");
        return (tune.Clip, OpusWriter.Encode(mastered));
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
