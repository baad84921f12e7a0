using System.Numerics;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Photos;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Editor;

/// <summary>The photo slots: the picker, reading a photo off the main loop, and putting it into the slot.</summary>
public sealed partial class SelectImageFromGellary
{
    /// <summary>The photo each slot shows now, so the one it replaces can let go of its GPU copy.</summary>
    private readonly Dictionary<int, Texture2D> _photos = [];

    /// <summary>The file each photo slot's photo came from (or is being read from, for an undo or a draft).</summary>
    private readonly Dictionary<int, string> _photoPaths = [];

    /// <summary>Each photo slot's picture as the theme has it, before any photo.</summary>
    private readonly Dictionary<int, Sprite?> _emptyPictures = [];

    /// <summary>Raised on the main loop once a photo shows in its slot (the slot's index).</summary>
    public event Action<int>? PhotoPlaced;

    public void OnOpenGallaryButtonClick()
    {
        aas = selectedSource.Images;
        try
        {
            onPickImage();
        }
        catch (Exception e)
        {
            Game.Log.Info("Exception::" + e.Message);
        }
        DoneIfLast();
    }

    private void onPickImage()
    {
        int size = image[current]!.GetComponent<EnumForImage>()!.ImageSize;
        imageObj!.GetComponent<ImageSelection>()!.OnClickImageSelectionOpt(size);
    }

    /// <summary>A picture dropped on the window while a photo slot is current is picked for it, as if chosen in the browser.</summary>
    private void TakeDroppedPhoto()
    {
        // An open browser takes the drop itself.
        if (Game.Input.Dropped.Count == 0 || imgSelectPanel is not { ActiveSelf: true } || Pickers.FileBrowser.IsOpen(Game))
            return;
        if (current < 0 || current >= containerObj.Length || containerObj[current]?.Tag != Tags.Image)
            return;
        if (Game.Input.Dropped.FirstOrDefault(Pickers.FileKind.Pictures.Accepts) is not { } path)
        {
            NativeDialogs.For(Game).ShowToast("Drop a photo (JPEG, PNG, WebP, BMP or GIF).");
            return;
        }
        aas = selectedSource.Images;
        DoneIfLast();
        imageObj?.GetComponent<ImageSelection>()?.receiveImagePathFromAndroid(path);
    }

    public void OnclickcloseAnimPanel() => imgAnimPanel?.SetActive(false);

    /// <summary>
    /// Reads the photo at <paramref name="path"/> and puts it into the slot that is current when
    /// the read completes. The decode runs off the main loop, reduced to what a slot needs in HD;
    /// a file that cannot be read leaves the slot as it was and says so.
    /// </summary>
    public IEnumerator<Wait> ReadImage1(string path)
    {
        FreeupMemory();
        GC.Collect();
        var decoder = PhotoServices.For(Game);
        var read = Task.Run(() => decoder.Decode(path, PhotoServices.MaxSide));
        yield return Wait.Until(() => read.IsCompleted);
        if (!read.IsCompletedSuccessfully)
        {
            var reason = read.Exception?.InnerException;
            Game.Log.Warning($"Photo '{path}' was not read: {reason?.Message}");
            ShowToast(reason is PhotoDecodeException ? reason.Message : "This photo could not be read.");
            yield break;
        }
        var texture = read.Result;
        texture.Name = Path.GetFileName(path);
        _photoPaths[current] = path;
        SetSpriteToObj(SpriteFromTex2D(texture));
        ShowPhotoHint();
    }

    /// <summary>The file the photo in <paramref name="slot"/> came from, or null for the theme's own picture.</summary>
    public string? PhotoPathOf(int slot) => _photoPaths.GetValueOrDefault(slot);

    /// <summary>
    /// Reads a photo back into <paramref name="slot"/> as <paramref name="edit"/> places it (an undo,
    /// a draft). A file that has gone or cannot be read leaves the slot empty and names the file.
    /// </summary>
    private IEnumerator<Wait> RestorePhoto(int slot, SlotEdit edit)
    {
        string path = edit.PhotoPath!;
        _photoPaths[slot] = path;
        var decoder = PhotoServices.For(Game);
        var read = Task.Run(() => decoder.Decode(path, PhotoServices.MaxSide));
        yield return Wait.Until(() => read.IsCompleted);
        // A later pick or undo for the same slot has taken over.
        if (_photoPaths.GetValueOrDefault(slot) != path)
            yield break;
        if (!read.IsCompletedSuccessfully)
        {
            Game.Log.Warning($"Photo '{path}' was not read back: {read.Exception?.InnerException?.Message}");
            ShowToast($"\"{Path.GetFileName(path)}\" could not be read, so its slot is empty.");
            ClearPhoto(slot);
            yield break;
        }
        var texture = read.Result;
        texture.Name = Path.GetFileName(path);
        PlaceSprite(slot, SpriteFromTex2D(texture));
        PlacePose(slot, edit);
    }

    /// <summary>Gives the slot back the theme's own picture.</summary>
    private void ClearPhoto(int slot)
    {
        _photoPaths.Remove(slot);
        var empty = _emptyPictures.GetValueOrDefault(slot);
        if (slot < image.Length && image[slot]?.GetComponent<SpriteRenderer>() is { } picture)
            picture.Sprite = empty;
        if (slot < containerObj.Length && containerObj[slot]?.GetComponent<SpriteRenderer>() is { } holder)
            holder.Sprite = empty;
        if (_photos.Remove(slot, out var before))
            Game.Graphics.ReleaseTexture(before);
        PhotoPlaced?.Invoke(slot);
    }

    private void PlacePose(int slot, SlotEdit edit)
    {
        if (slot < image.Length && image[slot]?.GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.Zoom = edit.Zoom;
            picture.Pan = edit.Pan;
            picture.Turn = edit.Turn;
        }
    }

    /// <summary>Notes what each photo slot shows before any photo, so an undo can give it back.</summary>
    private void KeepEmptyPictures()
    {
        for (int k = 0; k < containerObj.Length; k++)
        {
            if (containerObj[k]?.Tag == Tags.Image && k < image.Length)
                _emptyPictures[k] = image[k]?.GetComponent<SpriteRenderer>()?.Sprite;
        }
    }

    public Sprite SpriteFromTex2D(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100);

    /// <summary>Gives the sprite to the current slot's picture and to the slot itself.</summary>
    public void SetSpriteToObj(Sprite sprite) => PlaceSprite(current, sprite);

    private void PlaceSprite(int slot, Sprite sprite)
    {
        if (slot >= 0 && slot < image.Length && image[slot]?.GetComponent<SpriteRenderer>() is { } picture)
            picture.Sprite = sprite;
        if (slot >= 0 && slot < containerObj.Length && containerObj[slot]?.GetComponent<SpriteRenderer>() is { } holder)
            holder.Sprite = sprite;
        if (sprite.Texture is Texture2D photo)
        {
            if (_photos.TryGetValue(slot, out var before) && !ReferenceEquals(before, photo))
                Game.Graphics.ReleaseTexture(before);
            _photos[slot] = photo;
        }
        PhotoPlaced?.Invoke(slot);
    }

    /// <summary>The hint after the first two photo picks of the installation.</summary>
    private void ShowPhotoHint()
    {
        i = Game.Prefs.GetInt(PlainKeys.TotImageSelect);
        if (i < 2)
        {
            imgAnimPanel?.SetActive(true);
            i++;
            Game.Prefs.SetInt(PlainKeys.TotImageSelect, i);
            Game.Prefs.Save();
        }
        else
        {
            imgAnimPanel?.SetActive(false);
        }
    }

    /// <summary>Releases what nothing references any more, compacting the heap once.</summary>
    public static void FreeupMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    private void ShowToast(string text) => NativeDialogs.For(Game).ShowToast(text);
}
