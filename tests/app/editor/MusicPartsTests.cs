/*
 * Checks three independent pieces of the music step without opening the editor: the time label as
 * a pure function, the fade component on a bare headless host, and the song analysis on generated
 * samples.
 */
using Wishreel.App.Editor;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;

namespace Wishreel.Tests.App.Editor;

/// <summary>The music step's small pieces: the time labels, the themes' fade-out and the best-part suggestion.</summary>
public sealed class MusicPartsTests
{
    /// <summary>
    /// Seconds are cut, not rounded: 59.9 stays "0:59" instead of becoming "1:00", and 75.4 gives
    /// "1:15".
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(5, "0:05")]
    [InlineData(59.9, "0:59")]
    [InlineData(75.4, "1:15")]
    [InlineData(600, "10:00")]
    public void Times_read_as_minutes_and_two_digit_seconds(double seconds, string text) =>
        Assert.Equal(text, SelectImageFromGellary.ReturnTimeS(seconds));

    /// <summary>
    /// The fade reads the timeline's time, so the host is run until that time passes chosen points
    /// rather than for a number of frames.
    /// </summary>
    [Fact]
    public void The_themes_music_fades_from_slow_time_before_the_end_and_never_below_silence()
    {
        using var host = new HeadlessHost(new SceneList(), frameTime: 0.02);
        var timelineObj = new SceneObject("Timeline");
        var timeline = timelineObj.AddComponent(new Timeline { Clip = new AnimationClip("Main", [], 20) });
        var music = new SceneObject("Music");
        var source = music.AddComponent(new AudioSource());
        var fade = music.AddComponent(new SlowDownAudio { timeline = timelineObj, slowTime = 3 });
        host.Game.AddRoot(timelineObj);
        host.Game.AddRoot(music);
        host.Step();
        // For a 20-second clip and a slowTime of 3 the fade begins at 14. Full volume is therefore
        // expected at 13.9, and a straight fall over 3 s would leave about 0.67 at 15.
        Assert.Equal(14f, fade.duration);

        timeline.Play();
        host.RunUntil(() => timeline.Time >= 13.9, 20);
        Assert.Equal(1f, source.Volume);
        host.RunUntil(() => timeline.Time >= 15, 5);
        Assert.InRange(source.Volume, 0.5f, 0.7f);
        host.RunUntil(() => timeline.Time >= 19.9, 10);
        // Exact zero long after the fade has run out shows that the volume stops there instead of
        // going on below it.
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void The_best_part_is_where_the_song_is_loud_and_beats_densely()
    {
        // 60 s: a soft hum, then 15 s of loud clicks twice a second from 31 s, then the hum again.
        const int rate = 44100;
        var samples = new float[rate * 60 * 2];
        for (int f = 0; f < rate * 60; f++)
        {
            double t = (double)f / rate;
            float v = 0.05f * MathF.Sin(2 * MathF.PI * 220 * (float)t);
            if (t is >= 31 and < 46 && t % 0.5 < 0.05)
                v = 0.8f * MathF.Sin(2 * MathF.PI * 880 * (float)t);
            // Samples are interleaved, so frame f fills positions 2f and 2f + 1 with the same
            // value for left and right.
            samples[f * 2] = samples[f * 2 + 1] = v;
        }
        var shape = SongShape.Of(AudioClip.FromSamples("song", rate, 2, samples), 164);

        // The loud part runs from 31 to 46, exactly the 15-second window asked for. The tolerance
        // of half a second is one click period.
        Assert.InRange(shape.BestStart(15), 30.5, 31.5);
        Assert.Equal(164, shape.Peaks.Length);
        Assert.Equal(1f, shape.Peaks.Max());
        // Peaks are scaled so that the loudest is 1. The hum then reads 0.05 / 0.8, about 0.06, in
        // bar 10, which lies near the 4th second.
        Assert.InRange(shape.Peaks[10], 0.04f, 0.08f);
        // A song no longer than the window has one place for it.
        Assert.Equal(0, shape.BestStart(60));
    }
}
