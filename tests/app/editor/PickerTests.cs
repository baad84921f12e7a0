/*
 * Checks what the editor and the song helper receive from the host's pickers, without a real
 * dialog. AnsweringPickers holds queued answers, one taken per pick, with null for a picker that
 * was closed. A pick is answered on a later frame, so each test clicks, steps the host and then
 * reads the result from the ImageSelection or ToastHelper object.
 */
using Wishreel.App.Editor;
using Wishreel.Platform.Pickers;

namespace Wishreel.Tests.App.Editor;

/// <summary>The editor's photo and song picks through the game's pickers: answered, closed, and on a host without any.</summary>
public sealed class PickerTests
{
    private static ImageSelection Photos(EditorStage stage) => stage.Game.Find(ImageSelection.ObjectName)!.GetComponent<ImageSelection>()!;

    private static ToastHelper Songs(EditorStage stage) => stage.Game.Find(ToastHelper.ObjectName)!.GetComponent<ToastHelper>()!;

    [Fact]
    public void A_picked_photo_reaches_the_editor_and_a_closed_picker_changes_nothing()
    {
        var pickers = new AnsweringPickers();
        using var stage = new EditorStage("I", services: s => s with { MakePickers = _ => pickers });
        // The queue is served in order: the first click meets a closed picker, the second gets a
        // path.
        pickers.Photos.Enqueue(null);
        pickers.Photos.Enqueue("/nowhere/photo.png");

        stage.Editor.OnOpenGallaryButtonClick();
        stage.App.Host.Step(2);
        Assert.Equal("", Photos(stage).imageurl);

        stage.Editor.OnOpenGallaryButtonClick();
        stage.App.Host.Step(2);
        Assert.Equal("/nowhere/photo.png", Photos(stage).imageurl);
        // The closed pick counts too, since both clicks reached the picker.
        Assert.Equal(2, pickers.PhotoSizes.Count);
    }

    [Theory]
    [InlineData("/music/song.mp3", "/music/song.mp3")]
    [InlineData(null, ToastHelper.NoValue)]
    public void A_song_pick_answers_its_path_or_no_value(string? picked, string answered)
    {
        var pickers = new AnsweringPickers();
        using var stage = new EditorStage("I", services: s => s with { MakePickers = _ => pickers });
        pickers.Songs.Enqueue(picked);

        Songs(stage).onClickDisplayMusic();
        // The flag is still down straight after the click and rises only once frames have run.
        Assert.False(ToastHelper.isSelected);
        stage.App.Host.Step(2);

        Assert.True(ToastHelper.isSelected);
        Assert.Equal(answered, Songs(stage).musicPath1);
    }

    [Fact]
    public void Without_pickers_a_pick_is_logged_and_answers_nothing()
    {
        using var stage = new EditorStage("I");
        stage.Editor.OnOpenGallaryButtonClick();
        Songs(stage).onClickDisplayMusic();
        stage.App.Host.Step(2);

        Assert.Equal(2, stage.App.Host.Log.Lines.Count(l => l.Message == "Exception::" + NullMediaPicker.Reason));
        Assert.Equal("", Photos(stage).imageurl);
        // Differs from a closed picker, which answers NoValue and raises this flag; here no answer
        // comes at all.
        Assert.False(ToastHelper.isSelected);
    }
}
