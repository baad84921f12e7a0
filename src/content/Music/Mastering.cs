using Wishreel.Platform.Audio;

namespace Wishreel.Content.Music;

/// <summary>
/// The last step of every piece: the reverb tail trimmed to two seconds after the music falls
/// below -54 dB and faded out, and the level brought to a common peak of -1 dB, so none clips;
/// a piece whose sound is denser than the others' (a held waltz) is set a few decibels under
/// that peak by its tune, so all sit near one loudness.
/// </summary>
public static class Mastering
{
    public const float TargetPeak = 0.89f;
    private const float SilenceLevel = 0.002f;
    private const double TailSeconds = 2.0;

    /// <param name="levelDb">Decibels under the common peak, 0 or below, for a piece that sounds louder than the others at it.</param>
    public static AudioClip Master(AudioClip clip, double levelDb = 0)
    {
        var s = clip.Samples;
        int channels = clip.Channels;
        int lastLoud = s.Length - 1;
        while (lastLoud > 0 && MathF.Abs(s[lastLoud]) < SilenceLevel)
            lastLoud--;
        int frames = Math.Min(clip.Frames, lastLoud / channels + (int)(TailSeconds * clip.SampleRate));
        var output = new float[frames * channels];
        float peak = 0;
        for (int i = 0; i < output.Length; i++)
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        float gain = (peak > 0 ? TargetPeak / peak : 1f) * (float)Math.Pow(10, Math.Min(0, levelDb) / 20);
        int fadeFrames = (int)(TailSeconds * clip.SampleRate);
        for (int f = 0; f < frames; f++)
        {
            float fade = f >= frames - fadeFrames ? (frames - f) / (float)fadeFrames : 1f;
            for (int c = 0; c < channels; c++)
                output[f * channels + c] = s[f * channels + c] * gain * fade;
        }
        return AudioClip.FromSamples(clip.Name, clip.SampleRate, channels, output);
    }
}
