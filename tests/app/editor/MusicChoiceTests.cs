/*
 * Drives the editor's music step through MusicStage, whose template lasts 12 seconds and whose
 * default clip lasts 30. Some tests call Pick, which opens the song choice, sends a path as the
 * picker's answer and waits until the read is over; the picker tests type or drop paths into
 * FileBrowser instead. The assertions then read the sliders, labels, panels and audio source that
 * the editor changed. Songs are generated into the stage's own temporary folder, so every test
 * builds a new stage and disposes it.
 */
using Wishreel.App.Editor;
using Wishreel.App.Pickers;
using Wishreel.Platform.Input;
using Wishreel.Tests.Desktop.Audio;

namespace Wishreel.Tests.App.Editor;

/// <summary>The music step: a picked song and its window, the refusals, the way back to the theme's music.</summary>
public sealed class MusicChoiceTests
{
    [Fact]
    public void A_picked_song_plays_its_window_which_keeps_the_themes_length_as_the_sliders_move()
    {
        using var m = new MusicStage();
        m.Pick(SongFiles.Silence(m.Music.Path, "Summer Song.flac", 60));

        Assert.False(m.ErrorShown(out var error), error);
        Assert.Equal("Summer Song", m.Editor.txtaudionm!.Value);
        Assert.True(m.Editor.AudioTrimmer!.ActiveSelf && m.Editor.AudioPlayer!.ActiveSelf);
        Assert.True(m.Editor.btnSave!.Interactable);
        // The window opens at the song's start: it runs from 0 to 12, the theme's length, while
        // the slider itself reaches to 60, the song's length.
        Assert.Equal((60f, 0f, 12f), (m.Editor.StartaudioSlider!.MaxValue, m.Editor.StartaudioSlider.Value, m.Editor.EndaudioSlider!.Value));
        Assert.True(m.Source.IsPlaying);

        // Moving the start carries the end along, 40 + 12 = 52, and the play slider's range and
        // the playback position follow the new window.
        m.Editor.StartaudioSlider.Value = 40;
        Assert.Equal(52f, m.Editor.EndaudioSlider.Value);
        Assert.Equal((40f, 52f), (m.Editor.PLAYaudioSlider!.MinValue, m.Editor.PLAYaudioSlider.MaxValue));
        Assert.Equal(40, m.Source.Time, 1);
        Assert.Equal(40, m.Editor.MusicStart);

        // Driven from the other side, the start is worked out from the end: 30 - 12 = 18.
        m.Editor.EndaudioSlider.Value = 30;
        Assert.Equal(18f, m.Editor.StartaudioSlider.Value);

        // Into the song's last window's length, or the end below it: neither the other slider nor the playback moves.
        m.Source.Time = 20;
        // A start of 55 would need an end of 67 in a 60-second song, and an end of 5 would need a
        // start of -7, so both sliders return to 18 and 30. Playback was put at 20, inside the
        // window but not at its start, so that a restart at 18 would show.
        m.Editor.StartaudioSlider.Value = 55;
        Assert.Equal((18f, 30f), (m.Editor.StartaudioSlider.Value, m.Editor.EndaudioSlider.Value));
        Assert.Equal(20, m.Source.Time, 1);
        m.Editor.EndaudioSlider.Value = 5;
        Assert.Equal((18f, 30f), (m.Editor.StartaudioSlider.Value, m.Editor.EndaudioSlider.Value));
        Assert.Equal(20, m.Source.Time, 1);

        // The window stops itself on the audio clock after the theme's length (the headless mixer runs when asked).
        m.Editor.MoveWindowTo(48);
        Assert.Equal(48f, m.Editor.StartaudioSlider.Value);
        // At 44100 frames a second, 441 stereo frames last 10 ms. So 1190 calls play 11.9 seconds,
        // from 48 to 59.9, and 20 more carry the clock past the window's end at 60.
        var span = new float[441 * 2];
        for (int k = 0; k < 1190; k++)
            m.Game.Audio.Mix(span);
        Assert.True(m.Source.IsPlaying);
        Assert.Equal(59.9, m.Source.Time, 1);
        for (int k = 0; k < 20; k++)
            m.Game.Audio.Mix(span);
        m.Stage.App.Host.Step();
        Assert.False(m.Source.IsPlaying);
        // The stopped state is the one that shows TrimmedClipPlaying on the play button, whatever
        // the sprite's name suggests.
        Assert.Same(m.Editor.TrimmedClipPlaying, m.Editor.imgPlayer!.Sprite);
    }

    /// <summary>
    /// Both limits are inclusive: exactly 12 and exactly 360 seconds pass, while a tenth of a
    /// second over six minutes is refused.
    /// </summary>
    [Theory]
    [InlineData(12.0, true)]
    [InlineData(360.0, true)]
    [InlineData(360.1, false)]
    public void Songs_from_the_themes_length_to_six_minutes_are_taken(double seconds, bool taken)
    {
        using var m = new MusicStage();
        m.Pick(SongFiles.Silence(m.Music.Path, "song.flac", seconds));

        Assert.Equal(!taken, m.ErrorShown(out var error));
        Assert.Equal(taken, m.Editor.btnSave!.Interactable);
        if (!taken)
        {
            Assert.Equal(SelectImageFromGellary.MessageTooLarge, error);
            return;
        }
        // A song just the theme's length has one window, at 0.
        m.Editor.StartaudioSlider!.Value = 5;
        // With a 12-second song a start of 5 would end at 17, so the slider goes back to 0; the
        // 360-second song has room and keeps 5.
        Assert.Equal(seconds == 12 ? 0f : 5f, m.Editor.StartaudioSlider.Value);
    }

    /// <summary>
    /// Pairs each kind of bad answer, turned into a path by the test's switch, with its message.
    /// Damaged, empty and missing files share one message, whereas length refusals need a readable
    /// file: 5 seconds is under the theme's 12 and 7200 is over 360.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "nullvalue", SelectImageFromGellary.MessageNoMusic },
        { "short", SelectImageFromGellary.MessageTooSmall },
        { "long", SelectImageFromGellary.MessageTooLarge },
        { "truncated", SelectImageFromGellary.MessageUnreadable },
        { "random", SelectImageFromGellary.MessageUnreadable },
        { "empty", SelectImageFromGellary.MessageUnreadable },
        { "vanished", SelectImageFromGellary.MessageUnreadable },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_song_that_cannot_be_used_says_why_and_OK_brings_the_themes_music_back(string kind, string message)
    {
        using var m = new MusicStage();
        var folder = m.Music.Path;
        // The song that gets cut lasts 20 seconds, within the allowed range, so only the cut can
        // cause its refusal. The last case names a file that is never created.
        string path = kind switch
        {
            "nullvalue" => "nullvalue",
            "short" => SongFiles.Tone(folder, "short.mp3", 5),
            "long" => SongFiles.Silence(folder, "long.flac", 7200),
            "truncated" => SongFiles.Truncated(SongFiles.Tone(folder, "whole.m4a", 20), "cut.m4a"),
            "random" => SongFiles.Random(folder, "noise.mp3"),
            "empty" => Empty(Path.Combine(folder, "empty.mp3")),
            _ => Path.Combine(folder, "gone.mp3"),
        };
        m.Pick(path);

        Assert.True(m.ErrorShown(out var error));
        Assert.Equal(message, error);
        Assert.False(m.Editor.btnSave!.Interactable);

        // No song was accepted before the failure, so OK falls back to the theme's clip, starts it
        // and makes saving possible again.
        m.Editor.OnClickOkErrorOfAudioSelection();
        Assert.False(m.ErrorShown(out _));
        Assert.True(m.Editor.isDefaulMusic);
        Assert.True(m.Editor.btnSave.Interactable);
        Assert.Same(m.DefaultClip, m.Source.Clip);
        Assert.True(m.Source.IsPlaying);
        Assert.Equal(SelectImageFromGellary.DefaultMusicName, m.Editor.txtaudionm!.Value);
    }

    /// <summary>
    /// Creates a file of zero bytes, which exists but holds no audio, and hands the path back for
    /// use inside the switch expression.
    /// </summary>
    private static string Empty(string path)
    {
        File.WriteAllBytes(path, []);
        return path;
    }

    [Fact]
    public void The_song_picker_opens_on_the_music_folder_lists_songs_with_their_length_and_takes_a_typed_path()
    {
        using var m = new MusicStage();
        var song = SongFiles.Tone(m.Music.Path, "waltz.ogg", 75);
        File.WriteAllText(Path.Combine(m.Music.Path, "notes.txt"), "not a song");
        m.Editor.OnclickDoneImg();
        m.Editor.OnClickSelectMusic();
        m.Stage.App.Host.Step(2);
        var browser = FileBrowser.Current(m.Game)!;
        Assert.Equal(m.Music.Path, browser.Folder);
        Assert.Equal(["waltz.ogg"], browser.Entries.Select(e => e.Name));
        // Lengths reach the tiles after the names do, so the test waits in real time; 75 seconds
        // reads as 1:15.
        Assert.True(m.Stage.App.Host.RunUntilReal(() => browser.tiles[0].txtDetail!.Value == "1:15", 10));

        m.Stage.App.Host.Type(song);
        m.Stage.App.Host.PressKey(Key.Enter);
        Assert.True(m.Stage.App.Host.RunUntilReal(() => m.Editor.customClip != null, 20));
        Assert.Equal("waltz", m.Editor.txtaudionm!.Value);

        // Closing the picker without a song answers "nullvalue"; over an accepted song, that song stays.
        var accepted = m.Editor.customClip;
        m.Editor.OnClickChngeMusic();
        m.Stage.App.Host.Step(2);
        m.Stage.App.Host.PressKey(Key.Escape);
        m.Stage.App.Host.Step(3);
        Assert.False(m.ErrorShown(out var error), error);
        Assert.Same(accepted, m.Editor.customClip);
        Assert.Equal("waltz", m.Editor.txtaudionm!.Value);
    }

    /// <summary>
    /// The text file is dropped alone first, to show that the picker stays open, and then together
    /// with a song, to show that the song is found among other files and closes the picker.
    /// </summary>
    [Fact]
    public void A_song_dropped_on_the_open_picker_is_picked_and_other_files_are_not()
    {
        using var m = new MusicStage();
        var song = SongFiles.Tone(m.Music.Path, "dropped.ogg", 75);
        var notes = Path.Combine(m.Music.Path, "notes.txt");
        File.WriteAllText(notes, "not a song");
        m.Editor.OnclickDoneImg();
        m.Editor.OnClickSelectMusic();
        m.Stage.App.Host.Step(2);

        m.Stage.App.Host.Drop(notes);
        m.Stage.App.Host.Step(2);
        Assert.True(FileBrowser.IsOpen(m.Game));

        m.Stage.App.Host.Drop(notes, song);
        Assert.True(m.Stage.App.Host.RunUntilReal(() => m.Editor.customClip != null, 20));
        Assert.Equal("dropped", m.Editor.txtaudionm!.Value);
        Assert.False(FileBrowser.IsOpen(m.Game));
    }

    [Fact]
    public void The_themes_music_plays_whole_and_confirming_needs_the_network()
    {
        using var m = new MusicStage();
        // The theme's clip is already on the source before the music step, but it stays silent
        // until the user chooses it.
        Assert.Same(m.DefaultClip, m.Source.Clip);
        Assert.False(m.Source.IsPlaying);

        m.Editor.OnclickDoneImg();
        m.Editor.OnClickDefaultmusic();
        Assert.True(m.Source.IsPlaying);
        // Unlike a picked song, the theme's music is not cut to 12 seconds: the play slider spans
        // all 30.
        Assert.Equal((0f, 30f), (m.Editor.PLAYaudioSlider!.MinValue, m.Editor.PLAYaudioSlider.MaxValue));
        Assert.True(m.Editor.musicSelectPanel!.ActiveSelf);

        // The same call is made twice with only the network changed: offline the panel stays open
        // and a toast explains why, online the panel closes and the music stops.
        m.Stage.App.Host.Network.IsReachable = false;
        m.Editor.OnClickDoneMusic();
        Assert.True(m.Editor.musicSelectPanel.ActiveSelf);
        Assert.Equal("Internet Not Available", m.Game.Toasts.Active(m.Game.Time.UnscaledTime + 0.1).Single().Text);

        m.Stage.App.Host.Network.IsReachable = true;
        m.Editor.OnClickDoneMusic();
        Assert.False(m.Editor.musicSelectPanel.ActiveSelf);
        Assert.False(m.Source.IsPlaying);
    }
}
