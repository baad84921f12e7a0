/*
 * Drives photo picks from the gallery button, a dropped file or a started ReadImage1 routine to
 * the sprite in the slot, using real files in a temporary folder. Stage builds an editor with the
 * desktop decoder and a file browser that starts in that folder, and Photo writes the JPEGs there.
 * OpenBrowser and RunUntilPhoto then carry the host forward to the open browser and to the
 * finished sprite. A photo arrives some time after it is asked for, so the tests poll for it with
 * a limit instead of counting frames.
 */
using Wishreel.App.Editor;
using Wishreel.App.Pickers;
using Wishreel.App.Shell;
using Wishreel.Desktop.Photos;
using Wishreel.Desktop.Plugins;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Input;
using Wishreel.Platform.Photos;
using Wishreel.Platform.Rendering;
using Wishreel.Tests.Desktop.Photos;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.App.Editor;

/// <summary>From "Choose photo" through the file browser to the photo in its slot, with the desktop decoder.</summary>
public sealed class PhotoPickTests : IDisposable
{
    private readonly TempFolder _pictures = new();

    private EditorStage Stage(string slots)
    {
        return new EditorStage(slots, services: s => s with
        {
            Photos = new SkiaPhotoDecoder(),
            MakePickers = g => DesktopPickers.For(g, new FfmpegTools(), pictures: () => _pictures.Path),
        });
    }

    /// <summary>
    /// The pixel function ignores x and y, so the picture is one flat colour, always 32 by 16.
    /// Writing the same name again replaces the file.
    /// </summary>
    private string Photo(string name, (byte, byte, byte) colour)
    {
        var path = _pictures.File(name);
        File.WriteAllBytes(path, PhotoFiles.Jpeg(32, 16, (x, y) => colour));
        return path;
    }

    /// <summary>
    /// Needs a photo slot to be current. Two frames pass between the click and the lookup, and a
    /// missing browser throws here rather than surfacing later as a null.
    /// </summary>
    private static FileBrowser OpenBrowser(EditorStage stage)
    {
        stage.Editor.OnOpenGallaryButtonClick();
        stage.App.Host.Step(2);
        return FileBrowser.Current(stage.Game) ?? throw new InvalidOperationException("no browser opened");
    }

    /// <summary>
    /// Gives false when the limit runs out, so callers must assert the result. A slot that already
    /// holds a sprite passes at once; clear it first when waiting for a replacement.
    /// </summary>
    private static bool RunUntilPhoto(EditorStage stage, int slot) =>
        stage.App.Host.RunUntilReal(() => stage.Editor.image[slot]!.GetComponent<SpriteRenderer>()!.Sprite != null, 10);

    [Fact]
    public void A_typed_path_and_Enter_puts_the_photo_into_both_slot_pictures()
    {
        using var stage = Stage("IT");
        var path = Photo("beach.jpg", (30, 160, 90));
        // Puts one folder beside one file, so the check on Entries also fixes their order, with
        // the folder first.
        Directory.CreateDirectory(_pictures.File("Holidays"));
        var browser = OpenBrowser(stage);

        Assert.Equal(_pictures.Path, browser.Folder);
        Assert.Equal(["Holidays", "beach.jpg"], browser.Entries.Select(e => e.Name));
        // The path is typed without clicking anything, so the keys reach the field only if it
        // already has the focus.
        Assert.True(browser.pathField!.IsFocused);
        stage.App.Host.Type(path);
        stage.App.Host.PressKey(Key.Enter);

        Assert.True(RunUntilPhoto(stage, 0));
        Assert.False(FileBrowser.IsOpen(stage.Game));
        var sprite = stage.Editor.image[0]!.GetComponent<SpriteRenderer>()!.Sprite!;
        // Same instance, not just equal pictures: the slot picture and the template's object share
        // one sprite.
        Assert.Same(sprite, stage.Editor.containerObj[0]!.GetComponent<SpriteRenderer>()!.Sprite);
        // The texture keeps the file's 32 by 16 pixels, which at 100 pixels per unit is 0.32 by
        // 0.16 in the world.
        Assert.Equal((32, 16, 100f), (sprite.Texture.Width, sprite.Texture.Height, sprite.PixelsPerUnit));
        Assert.Equal(path, stage.Game.Find(ImageSelection.ObjectName)!.GetComponent<ImageSelection>()!.imageurl);
        Assert.Contains("Wait...", stage.App.DrainToasts());
        Assert.Equal(SelectImageFromGellary.selectedSource.Images, stage.Editor.aas);
    }

    [Fact]
    public void Escape_cancels_the_browser_and_keeps_the_editor()
    {
        using var stage = Stage("I");
        OpenBrowser(stage);

        stage.App.Host.PressKey(Key.Escape);
        stage.App.Host.Step(2);

        Assert.False(FileBrowser.IsOpen(stage.Game));
        // Escape on the slot panel itself leads to the category screen, so this shows that the
        // open browser took the key and the editor did not see it too.
        Assert.Equal(SceneNames.Editor, stage.Game.Find(CanvasNames.Input)!.Scene!.Name);
        Assert.True(stage.Editor.imgSelectPanel!.ActiveSelf);
        Assert.Null(stage.Editor.image[0]!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void A_path_that_cannot_be_used_is_explained_and_the_browser_stays()
    {
        using var stage = Stage("I");
        File.WriteAllText(_pictures.File("notes.txt"), "not a photo");
        var browser = OpenBrowser(stage);

        stage.App.Host.Type(_pictures.File("notes.txt"));
        stage.App.Host.PressKey(Key.Enter);
        stage.App.Host.Step(2);

        Assert.True(FileBrowser.IsOpen(stage.Game));
        Assert.Contains("not a photo", browser.txtStatus!.Value);
        Assert.Contains("Selection Fail.....", stage.App.DrainToasts());
        // The focus stays in the path field, so another path can be typed straight away.
        Assert.True(browser.pathField!.IsFocused);
    }

    [Fact]
    public void An_unreadable_photo_leaves_the_slot_as_it_was_and_says_so()
    {
        using var stage = Stage("I");
        var good = Photo("good.jpg", (200, 40, 40));
        stage.Editor.StartRoutine("ReadImage1", good);
        Assert.True(RunUntilPhoto(stage, 0));
        var before = stage.Editor.image[0]!.GetComponent<SpriteRenderer>()!.Sprite;
        var broken = _pictures.File("broken.jpg");
        // The first 40 bytes of a valid JPEG: the file exists and begins like a photo, but holds
        // no complete picture to decode.
        File.WriteAllBytes(broken, File.ReadAllBytes(good)[..40]);
        // Clears what the good photo announced, so the wait below can end only on a toast from the
        // broken one.
        stage.App.DrainToasts();

        stage.Editor.StartRoutine("ReadImage1", broken);
        Assert.True(stage.App.Host.RunUntilReal(() => stage.App.DrainToasts().Count > 0, 10));

        Assert.Same(before, stage.Editor.image[0]!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void An_answer_after_the_user_moved_on_lands_in_the_slot_current_when_it_is_read()
    {
        using var stage = Stage("II");
        var path = Photo("late.jpg", (20, 20, 200));

        stage.Editor.StartRoutine("ReadImage1", path);
        // No frame is stepped after the routine starts, so the current slot moves from 0 to 1
        // while the photo is still on its way.
        stage.Editor.OnClickNEXT();

        Assert.True(RunUntilPhoto(stage, 1));
        Assert.Null(stage.Editor.image[0]!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_photo_hint_follows_the_first_two_picks_of_the_installation_only()
    {
        using var stage = Stage("I");
        var path = Photo("p.jpg", (90, 90, 90));
        var shown = new List<bool>();
        for (int n = 0; n < 3; n++)
        {
            // Both resets belong to the measurement: hiding the panel makes its state speak for
            // this round alone, and clearing the sprite makes RunUntilPhoto wait for the new
            // photo.
            stage.Editor.imgAnimPanel!.SetActive(false);
            stage.Editor.image[0]!.GetComponent<SpriteRenderer>()!.Sprite = null;
            stage.Editor.StartRoutine("ReadImage1", path);
            Assert.True(RunUntilPhoto(stage, 0));
            shown.Add(stage.Editor.imgAnimPanel.ActiveSelf);
        }

        Assert.Equal([true, true, false], shown);
        // Three photos were placed, yet the stored count stops at 2, the number of times the hint
        // is shown.
        Assert.Equal(2, stage.Game.Prefs.GetInt(PlainKeys.TotImageSelect));
    }

    [Fact]
    public void A_picture_dropped_on_the_window_goes_into_the_current_photo_slot_only()
    {
        using var stage = Stage("TI");
        var path = Photo("dropped.jpg", (200, 200, 40));
        File.WriteAllText(_pictures.File("notes.txt"), "not a photo");

        stage.App.Host.Drop(path);
        stage.App.Host.Step(3);
        // Slot 0 is a text slot, so the dropped photo is not kept for the photo slot that follows
        // either.
        Assert.All(stage.Editor.image, o => Assert.Null(o!.GetComponent<SpriteRenderer>()!.Sprite));

        stage.Editor.OnClickNEXT();
        stage.App.Host.Drop(_pictures.File("notes.txt"));
        Assert.Contains(stage.App.DrainToasts(), t => t.StartsWith("Drop a photo", StringComparison.Ordinal));
        // The unusable file comes first, so the photo must be found among the dropped paths rather
        // than taken from the front.
        stage.App.Host.Drop(_pictures.File("notes.txt"), path);

        Assert.True(RunUntilPhoto(stage, 1));
        Assert.True(stage.Editor.btnDoneImg!.Interactable);
    }

    public void Dispose() => _pictures.Dispose();
}
