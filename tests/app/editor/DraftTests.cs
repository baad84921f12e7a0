/*
 * Checks the life of a draft, from the edit that creates it to its removal after a saved video.
 * Stage opens an editor with one photo slot and one text slot, optionally on a given draft or with
 * a remembered shape. Tests then edit and wait for the draft to appear in the store, or open a
 * prepared draft and compare the editor with it. The waits run on real time because drafts are
 * written with a delay and real decoders do the loading. The last test drives a DraftStore alone,
 * without an editor.
 */
using Wishreel.App.Editor;
using Wishreel.App.Editor.Drafts;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Desktop.Audio;
using Wishreel.Desktop.Photos;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Rendering;
using Wishreel.Tests.App.Recording;
using Wishreel.Tests.Desktop.Audio;
using Wishreel.Tests.Desktop.Photos;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.App.Editor;

/// <summary>Drafts: kept a moment after each change, read back into the editor, refused when their theme's slots changed.</summary>
public sealed class DraftTests : IDisposable
{
    /// <summary>
    /// Holds the test's photos and songs apart from the stage's data folder. xUnit disposes the
    /// class after each test case, and the files go with it.
    /// </summary>
    private readonly TempFolder _files = new();

    public void Dispose()
    {
        _files.Dispose();
    }

    /// <summary>A photo slot and a text slot, with its own music source, real photo and song decoders.</summary>
    /// <param name="draft">The draft the editor opens on.</param>
    /// <param name="lastShape">The shape the settings remember, for a template laid out in every shape.</param>
    private static EditorStage Stage(Draft? draft = null, string? lastShape = null) => new("IT",
        configure: lastShape == null ? null : game =>
        {
            // Past the first run's clearing of the settings.
            game.Prefs.SetInt(PlainKeys.ClearDataV5, 1);
            // Stored as the text of the shape, the same form that a draft's Shape uses.
            game.Prefs.SetString(PlainKeys.VideoShape, lastShape);
        },
        services: s => s with { Photos = new SkiaPhotoDecoder(), AudioDecoder = new FfmpegAudioDecoder("ffmpeg", s.Audio) },
        dress: template =>
        {
            var detail = template.FindChild("ObjInputScript")!.GetComponent<ContainerDetail>()!;
            // The two lists are read in pairs. Half the height times the ratio gives half the
            // width: 9.6 × 9/16 = 5.4 for "9:16", and 7.5 × 4/5 = 6 for "4:5".
            detail.Owner.AddComponent(new ShapeLayout { shapes = ["9:16", "4:5", "1:1", "16:9"], halfHeights = [9.6f, 7.5f, 6f, 5.4f] });
            detail.audioSource = template.AddComponent(new AudioSource());
            // Thirty seconds of silence: 44100 samples a second for two channels makes 2,646,000
            // values.
            detail.DefaultaudioClip = AudioClip.FromSamples("Birthday", 44100, 2, new float[44100 * 2 * 30]);
            // Announced while the template is being prepared, so the draft is already expected
            // when the editor opens.
            if (draft != null)
                DraftOpening.Expect(draft);
        });

    /// <summary>
    /// Looks into the stage's own data folder, so it sees the drafts that this stage's editor
    /// wrote.
    /// </summary>
    private static DraftStore Store(EditorStage stage) => DraftStore.In(stage.Game.Services.DataFolder, stage.Game.Log);

    private string Photo(string name)
    {
        var path = _files.File(name);
        // A real JPEG, since the stage decodes photos with Skia and made-up bytes would not open.
        File.WriteAllBytes(path, PhotoFiles.Jpeg(32, 16, (x, y) => ((byte)200, (byte)40, (byte)40)));
        return path;
    }

    /// <summary>
    /// The numbers of the photo slot are zoom 1.5, pan 0.25 across and 0 down, and a turn of 10.
    /// They differ from one another, so values that were swapped on reading would show up.
    /// </summary>
    private static Draft DraftFor(string? photo, string text, DraftMusic? music, int current = 1) =>
        new("0123456789ab", "bday0", 3, 0, "Birthday 1", "", DateTimeOffset.UtcNow,
            [new DraftSlot("photo1", DraftSlot.PhotoKind, photo, 1.5f, 0.25f, 0, 10), new DraftSlot("text2", DraftSlot.TextKind, Text: text)], music, current);

    [Fact]
    public void An_edit_is_kept_a_moment_after_it_stops_and_an_untouched_theme_is_not()
    {
        using var stage = Stage();
        var host = stage.App.Host;
        host.RunFor(1);
        Assert.Empty(Store(stage).List());

        stage.Editor.TextField(1)!.Text = "Emma";
        // Three frames after the edit the store must still be empty, which shows that the write
        // waits for a pause.
        host.Step(3);
        Assert.Empty(Store(stage).List());
        var photo = Photo("me.jpg");
        stage.Game.SendMessage(ImageSelection.ObjectName, "receiveImagePathFromAndroid", photo);
        Assert.True(host.RunUntilReal(() => stage.Editor.PhotoPathOf(0) == photo, 10));
        // Waits for a draft that has the photo, not merely for any draft: an earlier write may
        // hold just the text.
        Assert.True(host.RunUntilReal(() => Store(stage).List() is [{ Slots: [{ Photo: not null }, _] }], 10));

        var draft = Assert.Single(Store(stage).List());
        Assert.Equal(("invitation0", 0), (draft.Theme, draft.CurrentSlot));
        Assert.Equal([("photo1", "photo", photo), ("text2", "text", null)], draft.Slots.Select(s => (s.Key, s.Kind, s.Photo)));
        Assert.Equal("Emma", draft.Slots[1].Text);
        Assert.Null(draft.Music);
    }

    [Fact]
    public void A_draft_opens_with_its_photo_placed_its_text_its_song_window_and_its_slot()
    {
        var photo = Photo("kept.jpg");
        // Sixty seconds long, so that a window starting at 30 lies inside the song.
        var song = SongFiles.Silence(_files.Path, "kept song.flac", 60);
        using var stage = Stage(DraftFor(photo, "Zoe", new DraftMusic(song, 30)));
        var editor = stage.Editor;
        // Photo and song load separately, so the test waits for both before it compares anything.
        Assert.True(stage.App.Host.RunUntilReal(() => editor.customClip != null && editor.image[0]!.GetComponent<SpriteRenderer>()!.Sprite != null, 20));
        stage.App.Host.Step(2);

        var picture = editor.image[0]!.GetComponent<SpriteRenderer>()!;
        Assert.Equal((photo, 1.5f, 0.25f, 10f), (editor.PhotoPathOf(0), picture.Zoom, picture.Pan.X, picture.Turn));
        Assert.Equal("Zoe", editor.TextField(1)!.Text);
        // The title is the file name without its extension, and the slider stands at the start
        // kept in the draft.
        Assert.Equal(("kept song", 30f), (editor.txtaudionm!.Value, editor.StartaudioSlider!.Value));
        Assert.False(editor.audioSource!.IsPlaying);
        Assert.Equal(1, SelectImageFromGellary.current);
        Assert.Equal("0123456789ab", editor.ResumedDraftId);
        // Undo starts from the draft as it opened.
        Assert.False(editor.btnUndo!.Interactable);
        Assert.Empty(stage.App.DrainToasts());
    }

    [Fact]
    public void Moving_to_another_slot_and_choosing_a_shape_are_kept_and_the_draft_opens_in_its_shape()
    {
        // Declared outside the block so that the first stage is closed before a second one opens
        // on the same draft.
        Draft kept;
        using (var stage = Stage())
        {
            var host = stage.App.Host;
            stage.Editor.TextField(1)!.Text = "Emma";
            Assert.True(host.RunUntilReal(() => Store(stage).List().Count == 1, 10));

            stage.Editor.OnClickNEXT();
            Assert.True(stage.Editor.ChooseShape(VideoShape.Post));
            // Shape and slot are matched together. A write made between the two actions holds the
            // new slot with the old shape and must not end the wait.
            Assert.True(host.RunUntilReal(() => Store(stage).List() is [{ Shape: "4:5", CurrentSlot: 1 }], 10));
            kept = Assert.Single(Store(stage).List());
        }
        Assert.Equal(("Emma", 1, "4:5"), (kept.Slots[1].Text, kept.CurrentSlot, kept.Shape));

        using var again = Stage(kept);
        again.App.Host.Step(2);
        Assert.Equal((VideoShape.Post, 1), (again.Editor.VideoShape, SelectImageFromGellary.current));
    }

    [Fact]
    public void A_draft_whose_photo_and_song_are_gone_opens_without_them_naming_each_file()
    {
        // Both paths lie in the test's folder but no file was ever made there, as if the user had
        // moved them.
        using var stage = Stage(DraftFor(_files.File("moved.jpg"), "Zoe", new DraftMusic(_files.File("moved.mp3"), 30)));
        var editor = stage.Editor;
        var log = Path.Combine(stage.Game.Services.DataFolder, "wishreel.log");
        // The log line is the sign that the song has been looked for and given up; checking before
        // it could miss the toast.
        Assert.True(stage.App.Host.RunUntilReal(() => File.ReadAllText(log).Contains("Song '", StringComparison.Ordinal), 20));
        stage.App.Host.Step(2);

        Assert.Null(editor.PhotoPathOf(0));
        Assert.Null(editor.image[0]!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(editor.isDefaulMusic);
        Assert.Equal("Zoe", editor.TextField(1)!.Text);
        // Draining empties the list, so the toasts are kept in a variable for both checks.
        var toasts = stage.App.DrainToasts();
        Assert.Contains(toasts, t => t.Contains("\"moved.jpg\"", StringComparison.Ordinal));
        Assert.Contains(toasts, t => t.Contains("\"moved.mp3\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_draft_whose_themes_slots_changed_is_refused_saying_what_changed()
    {
        // The template has "photo1" and "text2". The first slot agrees and the second does not,
        // which is enough to refuse the whole draft, text included. The message counts slots from
        // 1, so index 1 is "slot 2".
        var draft = DraftFor(null, "Zoe", null) with
        {
            Slots = [new DraftSlot("photo1", DraftSlot.PhotoKind), new DraftSlot("photo2", DraftSlot.PhotoKind)],
        };
        using var fresh = Stage(draft);
        fresh.App.Host.Step(2);

        Assert.Null(fresh.Editor.ResumedDraftId);
        Assert.Equal("", fresh.Editor.TextField(1)!.Text);
        var message = Assert.Single(fresh.App.DrainToasts());
        Assert.Contains("slot 2 is now \"text2\" (text), the draft's \"photo2\" (photo)", message);
    }

    [Fact]
    public void The_chosen_shape_is_remembered_kept_in_the_draft_undone_and_opened_again()
    {
        using (var stage = Stage(lastShape: "4:5"))
        {
            var editor = stage.Editor;
            Assert.Equal(VideoShape.Post, editor.VideoShape);
            // Opening in the remembered shape is not an edit, so no draft may appear even after a
            // second.
            stage.App.Host.RunFor(1);
            Assert.Empty(Store(stage).List());

            // A shape alone is an edit worth keeping.
            Assert.True(editor.ChooseShape(VideoShape.Square));
            Assert.Equal("1:1", stage.Game.Prefs.GetString(PlainKeys.VideoShape));
            Assert.True(stage.App.Host.RunUntilReal(() => Store(stage).List() is [{ Shape: "1:1" }], 10));
            // Undoing the shape does not remove the draft; it is written again with the earlier
            // shape.
            editor.OnClickUndo();
            Assert.Equal(VideoShape.Post, editor.VideoShape);
            Assert.True(stage.App.Host.RunUntilReal(() => Store(stage).List() is [{ Shape: "4:5" }], 10));
        }

        // A draft opens in its own shape, whatever was chosen since; one kept before shapes, in the last one.
        using (var stage = Stage(DraftFor(null, "Zoe", null) with { Shape = "16:9" }, lastShape: "1:1"))
        {
            stage.App.Host.Step(2);
            Assert.Equal(VideoShape.Tv, stage.Editor.VideoShape);
            Assert.Equal("Zoe", stage.Editor.TextField(1)!.Text);
            Assert.False(stage.Editor.btnUndo!.Interactable);
        }
        // This draft has an empty shape, so the remembered "1:1" decides.
        using (var stage = Stage(DraftFor(null, "Zoe", null), lastShape: "1:1"))
        {
            stage.App.Host.Step(2);
            Assert.Equal(VideoShape.Square, stage.Editor.VideoShape);
        }
    }

    [Fact]
    public void A_saved_video_takes_its_draft_away()
    {
        using var stage = new SaveStage();
        var store = DraftStore.In(stage.Game.Services.DataFolder, stage.Game.Log);
        stage.Editor.UseSong(SaveStage.Tone(20), _files.File("tone.wav"), 0);
        // The draft has to exist before the video is saved, or the empty list at the end would
        // prove nothing.
        Assert.True(stage.Host.RunUntilReal(() => store.List().Count == 1, 10));

        stage.SaveAndFinish();
        stage.Host.Step(2);
        Assert.Empty(store.List());
    }

    [Fact]
    public void The_store_keeps_the_three_newest_and_passes_over_a_damaged_file()
    {
        var store = new DraftStore(_files.File("drafts"), new Logger(_files.File("log.txt"), toConsole: false));
        var start = DateTimeOffset.UtcNow;
        // Five drafts a minute apart, numbered 0 to 4 with 4 the newest. Numbers 4, 3 and 2
        // remain, and the picture of number 1 has gone with its draft.
        for (int i = 0; i < 5; i++)
        {
            store.Write(new Draft($"00000000000{i}", "bday0", 3, 0, "Birthday 1", "", start.AddMinutes(i), [], null, 0));
            store.WritePicture($"00000000000{i}", [1, 2, 3]);
        }
        // Has the name and ending of a real draft but can't be parsed. List must leave it out
        // without failing on the good ones.
        File.WriteAllText(Path.Combine(store.Folder, "aaaaaaaaaaaa.json"), "{ not json");

        Assert.Equal(["000000000004", "000000000003", "000000000002"], store.List().Select(d => d.Id));
        Assert.False(File.Exists(store.PictureOf("000000000001")));
        Assert.Empty(Directory.GetFiles(store.Folder, "*.tmp"));
        // An id that holds a path would place the file outside the folder, so Write throws
        // instead.
        Assert.Throws<ArgumentException>(() => store.Write(new Draft("../evil", "bday0", 3, 0, "", "", start, [], null, 0)));
    }
}
