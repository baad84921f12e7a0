using Wishreel.Platform.Audio;
using Wishreel.Tests.App.Recording;

namespace Wishreel.Tests.App.Editor;

/// <summary>The window the user heard is the window recorded: the video's music starts at the window's start.</summary>
public sealed class MusicWindowRecordingTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(40f, true)]
    public void The_recorded_music_is_the_chosen_window(float windowStart, bool hearsTone)
    {
        using var stage = new SaveStage();
        // A minute of silence with a tone from its 40th second on: only a window from 40 s records sound.
        const int rate = 44100;
        var samples = new float[rate * 60 * 2];
        for (int f = 40 * rate; f < 60 * rate; f++)
            samples[2 * f] = samples[2 * f + 1] = 0.5f * MathF.Sin(f * 2 * MathF.PI * 1000 / rate);
        var song = AudioClip.FromSamples("song", rate, 2, samples);

        var editor = stage.Editor;
        stage.Detail.audioSource!.Clip = song;
        editor.isDefaulMusic = false;
        editor.customClip = song;
        editor.StartaudioSlider!.MaxValue = 60;
        editor.EndaudioSlider!.MaxValue = 60;
        editor.MoveWindowTo(windowStart);
        Assert.Equal(windowStart, editor.MusicStart);

        stage.SaveAndFinish();
        var recorded = stage.Encoders.Last!;
        Assert.True(recorded.AudioSeconds > 1);
        if (hearsTone)
            Assert.InRange(recorded.AudioPeak, 0.4f, 0.6f);
        else
            Assert.Equal(0f, recorded.AudioPeak);
    }
}
