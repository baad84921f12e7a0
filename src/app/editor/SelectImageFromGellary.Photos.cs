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
        if (Game.Input.Dropped.Count == 0 || imgSelectPanel is not { ActiveSelf: true })
            return;
        if (current < 0 || current >= containerObj.Length || containerObj[current]?.Tag != Tags.Image)
            return;
        if (Game.Input.Dropped.FirstOrDefault(Pickers.FileKind.Pictures.Accepts) is not { } path)
        {
            NativeDialogs.For(Game).ShowToast("Drop a photo (JPEG, PNG, WebP, BMP or GIF).");
            return;
        }
        Pickers.FileBrowser.Current(Game)?.OnClickCancel();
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
        SetSpriteToObj(SpriteFromTex2D(texture));
        ShowPhotoHint();
    }

    public Sprite SpriteFromTex2D(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100);

    /// <summary>Gives the sprite to the current slot's picture and to the slot itself.</summary>
    public void SetSpriteToObj(Sprite sprite)
    {
        int slot = current;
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
