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

    /// <summary>Told the share of the work done, after each span rendered and each piece finished.</summary>
    public Action<double>? Progress { get; init; }

    /// <summary>Each piece is rendered in this many spans side by side, so one long piece does not hold the build up.</summary>
    public const int Slices = 3;

    /// <summary>How long an inner span rings on past its last note before the next span takes over.</summary>
    public const double TailSeconds = 3;

    public BundleWriter Build(string bundleName)
    {
        var bundle = new BundleWriter(bundleName);
        var files = Directory.GetFiles(folder, "*.tune").Order(StringComparer.Ordinal).ToArray();
        int done = 0, steps = files.Length * (Slices + 1);
        void Step() => Progress?.Invoke((double)Interlocked.Increment(ref done) / steps);
        // Every span of every piece renders in its own fluidsynth process, all at once; nothing here
        // holds a thread while they run. The pieces land in file order.
        var rendered = Task.WhenAll(files.Select(async file =>
        {
            var piece = await RenderAsync(file, Step).ConfigureAwait(false);
            Step();
            return piece;
        })).GetAwaiter().GetResult();
        foreach (var (clip, opus) in rendered)
            bundle.Add(clip, AssetTypes.Audio, opus, $"{AssetTypes.Audio}/{clip}{OpusWriter.Extension}");
        return bundle;
    }

    private async Task<(string Clip, byte[] Opus)> RenderAsync(string file, Action spanDone)
    {
        var tune = TuneParser.Parse(await File.ReadAllTextAsync(file).ConfigureAwait(false), file);
        if (tune.Seconds < MinimumSeconds)
            throw new InvalidDataException($"{file}: {tune.Seconds:F1} s of music; at least {MinimumSeconds} are needed.");
        var score = new Arranger(tune).Score();
        var slices = score.Slices(Slices, MidiFile.Ticks(TailSeconds * tune.Tempo / 60));
        var parts = await Task.WhenAll(slices.Select(async (s, k) =>
        {
            var part = await FluidSynthRenderer.RenderAsync(s.Bytes, $"{tune.Clip}-{k}").ConfigureAwait(false);
            spanDone();
            return part;
        })).ConfigureAwait(false);
        return await Task.Run(() =>
        {
            var clip = Mix(tune.Clip, slices.Select((s, k) => (score.SecondsAt(s.Offset), parts[k], Inner: k < parts.Length - 1)).ToList());
            if (clip.SampleRate != 44100 || clip.Channels != 2)
                throw new InvalidDataException($"{file}: rendered {clip.SampleRate} Hz x{clip.Channels}; 44100 Hz stereo is needed.");
            var mastered = Mastering.Master(clip, tune.Level);
            if (mastered.Length < MinimumSeconds)
                throw new InvalidDataException($"{file}: {mastered.Length:F1} s after mastering; at least {MinimumSeconds} are needed.");
            lock (log)
                log.Info($"music {tune.Clip}: {mastered.Length:F1} s");
            return (tune.Clip, OpusWriter.Encode(mastered));
        }).ConfigureAwait(false);
    }

    /// <summary>The spans summed at their places; an inner span's tail fades over its last half second so its cut is never heard.</summary>
    public static AudioClip Mix(string name, IReadOnlyList<(double At, AudioClip Part, bool Inner)> parts)
    {
        var first = parts[0].Part;
        int channels = first.Channels, rate = first.SampleRate;
        if (parts.Any(p => p.Part.Channels != channels || p.Part.SampleRate != rate))
            throw new InvalidDataException($"{name}: the rendered spans differ in format.");
        if (parts.Count == 1)
            return first;
        var placed = parts.Select(p => (Start: (int)Math.Round(p.At * rate) * channels, p.Part.Samples, p.Inner)).ToList();
        var mix = new float[placed.Max(p => p.Start + p.Samples.Length)];
        int fade = (int)(0.5 * rate) * channels;
        foreach (var (start, samples, inner) in placed)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                float gain = inner && i >= samples.Length - fade ? (samples.Length - i) / (float)fade : 1f;
                mix[start + i] += samples[i] * gain;
            }
        }
        return AudioClip.FromSamples(name, rate, channels, mix);
    }
}
