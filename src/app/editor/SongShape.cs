using Wishreel.Platform.Audio;

namespace Wishreel.App.Editor;

/// <summary>
/// What the music panel draws and suggests for a song: its loudness over time as bars, and the
/// window where it is most lively. Worked out once per song, off the main loop.
/// </summary>
public sealed class SongShape
{
    /// <summary>One analysis step: about 23 ms at 44.1 kHz, short enough to see single beats.</summary>
    private const int HopFrames = 1024;

    private readonly float[] _energy;
    private readonly float[] _onsets;
    private readonly double _hopSeconds;

    private SongShape(float[] peaks, float[] energy, float[] onsets, double hopSeconds, double length)
    {
        Peaks = peaks;
        _energy = energy;
        _onsets = onsets;
        _hopSeconds = hopSeconds;
        Length = length;
    }

    /// <summary>Peak level 0..1 of each bar, left to right.</summary>
    public float[] Peaks { get; }

    public double Length { get; }

    public static SongShape Of(AudioClip clip, int bars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bars, 1);
        int frames = clip.Frames, channels = clip.Channels;
        var samples = clip.Samples;
        var peaks = new float[bars];
        int hops = Math.Max(1, (frames + HopFrames - 1) / HopFrames);
        var energy = new float[hops];
        for (int f = 0; f < frames; f++)
        {
            float mono = 0;
            for (int c = 0; c < channels; c++)
                mono += samples[f * channels + c];
            mono /= channels;
            float level = Math.Abs(mono);
            int bar = (int)((long)f * bars / frames);
            if (level > peaks[bar])
                peaks[bar] = level;
            energy[f / HopFrames] += mono * mono;
        }
        for (int h = 0; h < hops; h++)
            energy[h] /= HopFrames;

        // Onset strength: how much louder each step is than the one before, on a log scale, so a
        // beat counts as much in a quiet verse as in a loud chorus.
        var onsets = new float[hops];
        for (int h = 1; h < hops; h++)
        {
            float rise = MathF.Log10(energy[h] + 1e-7f) - MathF.Log10(energy[h - 1] + 1e-7f);
            onsets[h] = rise > 0.1f ? rise : 0;
        }

        float loudest = peaks.Max();
        if (loudest > 0)
        {
            for (int b = 0; b < bars; b++)
                peaks[b] /= loudest;
        }
        return new SongShape(peaks, energy, onsets, (double)HopFrames / clip.SampleRate, clip.Length);
    }

    /// <summary>
    /// The start, in seconds, of the <paramref name="window"/>-long stretch with the most life in
    /// it: its mean loudness and its beats, each measured against the song's best, weighed alike.
    /// </summary>
    public double BestStart(double window)
    {
        int hops = _energy.Length;
        int span = Math.Clamp((int)Math.Round(window / _hopSeconds), 1, hops);
        int last = hops - span;
        if (last <= 0 || Length <= window)
            return 0;

        var loud = new double[last + 1];
        var beats = new double[last + 1];
        double e = 0, o = 0;
        for (int h = 0; h < span; h++)
        {
            e += _energy[h];
            o += _onsets[h];
        }
        for (int s = 0; ; s++)
        {
            loud[s] = e;
            beats[s] = o;
            if (s == last)
                break;
            e += _energy[s + span] - _energy[s];
            o += _onsets[s + span] - _onsets[s];
        }

        double maxLoud = Math.Max(loud.Max(), 1e-12), maxBeats = Math.Max(beats.Max(), 1e-12);
        int best = 0;
        double bestScore = double.MinValue;
        for (int s = 0; s <= last; s++)
        {
            double score = loud[s] / maxLoud + beats[s] / maxBeats;
            if (score > bestScore + 1e-9)
            {
                bestScore = score;
                best = s;
            }
        }
        return Math.Min(best * _hopSeconds, Length - window);
    }
}
