/*
 * Checks the music panel where user actions overlap or break off: seeking during playback, leaving
 * during a read, cancelling a picker and failing after a song was accepted. Two further tests use
 * SaveStage to follow the music and the timing into the recorded video. Panel playback is advanced
 * by mixing blocks by hand, while file reads are awaited with RunUntilReal, so a test has to mix
 * or wait before it asserts. MusicStage supplies a 12-second template, which fixes the window
 * length used in the sums.
 */
using Wishreel.App.Editor;
using Wishreel.Platform.Input;
using Wishreel.Tests.App.Recording;
using Wishreel.Tests.Desktop.Audio;

namespace Wishreel.Tests.App.Editor;

/// <summary>The music panel's faults found by trying it: each of these failed before its mend.</summary>
public sealed class MusicFaultTests
{
    /// <summary>Mixes <paramref name="seconds"/> of sound on the headless mixer, as the sound device would.</summary>
    private static void Mix(MusicStage m, double seconds)
    {
        // Each block is 441 stereo frames, 10 ms at 44100 a second, hence 100 blocks a second.
        // Rounding keeps a product just under a whole number from losing a block.
        var span = new float[441 * 2];
        for (int k = 0; k < (int)Math.Round(seconds * 100); k++)
            m.Game.Audio.Mix(span);
    }

    /// <summary>
    /// The window runs from 20 to 32. One case jumps ahead to 30, the other seeks to 22, where
    /// playback already is, so a stop counted from the play call alone would miss in the first
    /// case.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(2f)]
    public void A_seek_while_the_window_plays_still_stops_at_the_windows_end(float seekTo)
    {
        using var m = new MusicStage();
        m.Pick(SongFiles.Silence(m.Music.Path, "song.flac", 60));
        m.Editor.MoveWindowTo(20);
        Mix(m, 2);
        Assert.Equal(22, m.Source.Time, 1);

        m.Editor.PLAYaudioSlider!.Value = 20 + seekTo;
        // After a seek to 30 this mixes 1.9 seconds, to 31.9, still inside the window; the next
        // 0.2 seconds pass its end at 32.
        Mix(m, 12 - seekTo - 0.1);
        Assert.True(m.Source.IsPlaying);
        Mix(m, 0.2);
        m.Stage.App.Host.Step();
        Assert.False(m.Source.IsPlaying);
    }

    [Fact]
    public void A_song_read_after_the_user_left_the_panel_is_kept_but_never_plays_there()
    {
        using var m = new MusicStage();
        var path = SongFiles.Silence(m.Music.Path, "late.flac", 60);
        m.Editor.OnclickDoneImg();
        m.Editor.OnClickSelectMusic();
        m.Stage.App.Host.Step();
        // The answer is sent directly, because Pick would wait for the read to finish and the
        // panel has to be left while the read is still under way.
        m.Game.SendMessage(ToastHelper.ObjectName, "receiveMusicPathFromAndroid", path);
        m.Editor.OnclickBackMusic();
        Assert.True(m.Stage.App.Host.RunUntilReal(() => m.Editor.customClip != null, 20));
        // Extra steps after the clip arrives give a wrongly started playback the chance to show.
        m.Stage.App.Host.Step(2);

        Assert.False(m.Source.IsPlaying);
        Assert.Equal("late", m.Editor.txtaudionm!.Value);
        Assert.Same(m.Editor.TrimmedClipPlaying, m.Editor.imgPlayer!.Sprite);
    }

    [Fact]
    public void Cancelling_the_switchs_picker_keeps_the_themes_music_with_no_error()
    {
        using var m = new MusicStage();
        m.Editor.OnclickDoneImg();
        m.Editor.OnClickDefaultmusic();
        m.Editor.OnChangeDefaltMusicToggleButton();
        m.Stage.App.Host.Step();
        // NoValue is the answer of a picker closed without a choice. The theme's music was in use,
        // so the switch goes back to selsprite and saving stays possible.
        m.Game.SendMessage(ToastHelper.ObjectName, "receiveMusicPathFromAndroid", ToastHelper.NoValue);
        m.Stage.App.Host.Step(2);

        Assert.False(m.ErrorShown(out var error), error);
        Assert.True(m.Editor.isDefaulMusic);
        Assert.True(m.Editor.btnSave!.Interactable);
        Assert.Same(m.DefaultClip, m.Source.Clip);
        Assert.Same(m.Editor.selsprite, ((Wishreel.Platform.UI.Image)m.Editor.btnToggle!.TargetGraphic!).Sprite);
    }

    [Fact]
    public void A_song_that_cannot_be_read_after_Change_gives_the_accepted_song_back_on_OK()
    {
        using var m = new MusicStage();
        m.Editor.OnclickDoneImg();
        m.Editor.OnClickSelectMusic();
        m.Stage.App.Host.Step(2);
        m.Stage.App.Host.Type(SongFiles.Silence(m.Music.Path, "kept.flac", 60));
        m.Stage.App.Host.PressKey(Key.Enter);
        Assert.True(m.Stage.App.Host.RunUntilReal(() => m.Editor.customClip != null, 20));
        // Moves the window away from its initial place at 0, so that the later check for 30 proves
        // the window was restored and not just reset.
        m.Editor.MoveWindowTo(30);
        var kept = m.Editor.customClip;

        m.Editor.OnClickChngeMusic();
        m.Stage.App.Host.Step(2);
        m.Stage.App.Host.Type(SongFiles.Random(m.Music.Path, "noise.mp3"));
        m.Stage.App.Host.PressKey(Key.Enter);
        Assert.True(m.Stage.App.Host.RunUntilReal(() => m.ErrorShown(out _), 20));
        // OK returns to the last accepted song, the same clip object with its window and name, and
        // not to the theme's music as it does when no song was accepted.
        m.Editor.OnClickOkErrorOfAudioSelection();

        Assert.Same(kept, m.Editor.customClip);
        Assert.Equal((30f, "kept"), (m.Editor.StartaudioSlider!.Value, m.Editor.txtaudionm!.Value));
        Assert.True(m.Editor.btnSave!.Interactable);
    }

    [Fact]
    public void Cancelling_Change_keeps_the_accepted_song_and_its_window()
    {
        using var m = new MusicStage();
        var host = m.Stage.App.Host;
        m.Editor.OnclickDoneImg();
        m.Editor.OnClickSelectMusic();
        host.Step(2);
        host.Type(SongFiles.Silence(m.Music.Path, "kept.flac", 60));
        host.PressKey(Key.Enter);
        Assert.True(host.RunUntilReal(() => m.Editor.customClip != null, 20));
        m.Editor.MoveWindowTo(30);
        var kept = m.Editor.customClip;

        m.Editor.OnClickChngeMusic();
        host.Step(2);
        Assert.True(Wishreel.App.Pickers.FileBrowser.IsOpen(m.Game));
        // Escape goes through the real picker, so this covers its closing as well as the editor's
        // handling of the empty answer.
        host.PressKey(Key.Escape);
        host.Step(3);

        Assert.False(Wishreel.App.Pickers.FileBrowser.IsOpen(m.Game));
        Assert.False(m.ErrorShown(out var error), error);
        Assert.Same(kept, m.Editor.customClip);
        Assert.False(m.Editor.isDefaulMusic);
        Assert.Equal((30f, "kept"), (m.Editor.StartaudioSlider!.Value, m.Editor.txtaudionm!.Value));
        Assert.True(m.Editor.btnSave!.Interactable);
    }

    [Fact]
    public void The_windows_last_seconds_fade_out_in_the_panel()
    {
        using var m = new MusicStage();
        m.Pick(SongFiles.Tone(m.Music.Path, "tone.ogg", 60));
        m.Editor.MoveWindowTo(0);
        var span = new float[441 * 2];
        // Plays the given time and returns the loudest sample in it. Each call moves playback on,
        // so the order of the calls below decides which part of the window is measured. The buffer
        // is cleared before each block so that earlier sound cannot count.
        float Peak(double seconds)
        {
            float peak = 0;
            for (int k = 0; k < (int)Math.Round(seconds * 100); k++)
            {
                Array.Clear(span);
                m.Game.Audio.Mix(span);
                peak = Math.Max(peak, span.Max(Math.Abs));
            }
            return peak;
        }

        // The calls cover 0 to 10, 10 to 10.5, 10.5 to 11.7 and 11.7 to 11.98 seconds of the
        // 12-second window. The third only moves playback on; the last stops just short of the
        // end, where the sound must be below a quarter of full level.
        float loud = Peak(10);
        float before = Peak(0.5);
        Peak(1.2);
        float last = Peak(0.28);
        Assert.True(loud > 0.02f, $"{loud}");
        Assert.InRange(before, loud * 0.95f, loud * 1.01f);
        Assert.True(last < loud * 0.25f, $"{last} of {loud}");
    }

    [Fact]
    public void The_videos_music_fades_out_over_its_last_second_and_a_half()
    {
        using var stage = new SaveStage();
        stage.SaveAndFinish();
        var peaks = stage.Encoders.Last!.PeaksPerTenth;
        // 12.7 s recorded: loud up to 11.2 s, then falling to nothing at the end.
        Assert.InRange(peaks.Count, 126, 128);
        float loud = peaks.Take(100).Max();
        Assert.True(loud > 0.2f);
        // Entry 108 covers 10.8 to 10.9 seconds, before the fade. Entry 119 starts at 11.9 with
        // 0.8 of the 1.5 seconds left, about 0.53 of full level, and the last tenth is down to
        // about 0.07.
        Assert.True(peaks[108] > loud * 0.95f, $"{peaks[108]}");
        Assert.InRange(peaks[119], loud * 0.4f, loud * 0.7f);
        Assert.True(peaks[^1] < loud * 0.15f, $"{peaks[^1]}");
    }

    [Fact]
    public void A_retry_after_a_failed_recording_counts_its_time_from_the_start()
    {
        using var stage = new SaveStage();
        // Makes the first encoder fail after 200 frames, so the recorder has already counted some
        // time when the failure dialog opens.
        stage.Encoders.DieNextAfterFrames = 200;
        stage.Save();
        Assert.True(stage.Host.RunUntil(() => stage.Recorder.failDialog!.ActiveSelf, 30));
        stage.Recorder.OnClickFailOk();

        stage.Save();
        // Fifty steps make about one second. Time carried over from the failed try would push the
        // counter and slider above 1.1 and shorten the time left.
        stage.Host.Step(50);
        Assert.InRange(stage.Recorder.seconds, 0.9f, 1.1f);
        Assert.Equal("0:12 left", stage.Recorder.txtTimeLeft!.Value);
        Assert.InRange(stage.Recorder.RecSlider!.Value, 0.9f, 1.1f);
    }
}
