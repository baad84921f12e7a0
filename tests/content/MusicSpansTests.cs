using Wishreel.Content.Music;

namespace Wishreel.Tests.Content;

/// <summary>A piece rendered in spans side by side and summed sounds as the piece rendered whole.</summary>
public sealed class MusicSpansTests
{
    [Fact]
    public async Task The_spans_summed_follow_the_whole_render_note_for_note()
    {
        var file = Path.Combine(RepoFolders.Content, "music", "invitation.tune");
        var tune = TuneParser.Parse(File.ReadAllText(file), file);
        var score = new Arranger(tune).Score();
        var whole = await FluidSynthRenderer.RenderAsync(score.ToBytes(), "whole");
        var slices = score.Slices(MusicBuilder.Slices, MidiFile.Ticks(MusicBuilder.TailSeconds * tune.Tempo / 60));
        Assert.Equal(MusicBuilder.Slices, slices.Count);
        var parts = await Task.WhenAll(slices.Select((s, k) => FluidSynthRenderer.RenderAsync(s.Bytes, "span" + k)));
        var mixed = MusicBuilder.Mix("mixed", slices.Select((s, k) => (score.SecondsAt(s.Offset), parts[k], k < parts.Length - 1)).ToList());

        // The same length, and the same loudness second by second. After the first span, onsets shift
        // by less than a synthesiser block and the chorus swings from another start, which moves the
        // level of a second near a seam by a few parts in a hundred; a lost, doubled or misplaced
        // span or part moves it far more.
        Assert.InRange(mixed.Length - whole.Length, -0.05, 0.05);
        var a = Loudness(whole, 1);
        var b = Loudness(mixed, 1);
        var off = Enumerable.Range(0, Math.Min(a.Length, b.Length)).Select(i => Math.Abs(a[i] - b[i]) / Math.Max(a[i], 0.01)).ToList();
        int worst = off.IndexOf(off.Max());
        Assert.True(off[worst] < 0.25, $"second {worst} is {a[worst]:0.000} whole and {b[worst]:0.000} in spans");
        Assert.True(off.Average() < 0.03, $"the spans are {off.Average():P1} off the whole on average");
    }

    private static double[] Loudness(Wishreel.Platform.Audio.AudioClip clip, double seconds)
    {
        int window = (int)(clip.SampleRate * seconds) * clip.Channels;
        return Enumerable.Range(0, clip.Samples.Length / window)
            .Select(w => Math.Sqrt(clip.Samples.AsSpan(w * window, window).ToArray().Average(x => (double)x * x))).ToArray();
    }
}
