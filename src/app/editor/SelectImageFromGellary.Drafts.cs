using System.Numerics;
using Wishreel.App.Editor.Drafts;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Editor;

/// <summary>Opening the editor on a draft: every slot, the music, the shape and the current slot as the user left them.</summary>
public sealed partial class SelectImageFromGellary
{
    /// <summary>The id of the draft this editor was opened on, or null for a fresh theme.</summary>
    public string? ResumedDraftId { get; private set; }

    /// <summary>Each slot's key and kind, as drafts name them: "photo1", "photo2"…, and a text slot by its field's label.</summary>
    public IReadOnlyList<(string Key, string Kind)> SlotKinds()
    {
        var kinds = new List<(string, string)>();
        int photos = 0;
        for (int k = 0; k < SlotCount; k++)
        {
            if (IsPhotoSlot(k) || TextField(k) is not { } field)
            {
                kinds.Add(($"photo{++photos}", DraftSlot.PhotoKind));
                continue;
            }
            var label = field.Owner.ChildCount > 0 ? field.Owner.GetChild(0).GetComponent<Platform.UI.Text>()?.Value : null;
            kinds.Add((string.IsNullOrWhiteSpace(label) ? $"text{k + 1}" : label.Trim(), DraftSlot.TextKind));
        }
        return kinds;
    }

    /// <summary>Takes the draft the main menu continued, if any; one whose slots no longer match its theme is refused, saying what changed.</summary>
    private void ResumeDraft(Draft? draft)
    {
        if (draft == null)
            return;
        var store = DraftStore.In(Game.Services.DataFolder, Game.Log);
        if (draft.SlotsDifferFrom(SlotKinds()) is { } change)
        {
            Game.Log.Warning($"Draft {draft.Id} was refused: {change}.");
            Game.Toasts.Show($"This draft no longer fits its theme: {change}. The theme opens fresh.", 4);
            store.Delete(draft.Id);
            return;
        }
        string hash = Catalogue.bday0Bundle.testbundleb1?.Index.ContentHash ?? "";
        if (draft.BundleHash.Length > 0 && hash.Length > 0 && hash != draft.BundleHash)
            Game.Toasts.Show("This theme was updated since; your draft opens on its new version.", 3);
        ResumedDraftId = draft.Id;

        var slots = new SlotEdit[SlotCount];
        for (int k = 0; k < slots.Length; k++)
        {
            var s = draft.Slots[k];
            slots[k] = s.Kind == DraftSlot.PhotoKind
                ? SlotEdit.Photo(s.Photo, s.Zoom, new Vector2(s.PanX, s.PanY), s.Turn)
                : SlotEdit.Typed(s.Text ?? "");
        }
        Apply(new EditState(slots, MusicEdit.ThemeMusic, draft.Shape ?? ""));
        if (draft.Music is { } music)
        {
            _restoring++;
            StartRoutine(Restoring(RestoreSong(music)));
        }
        while (current < Math.Min(draft.CurrentSlot, SlotCount - 1))
            OnClickNEXT();
        if (Preview.VideoShape.Find(draft.Shape) is { } shape && c?.Owner.GetComponent<Preview.ShapeLayout>() is { } layout && layout.Apply(shape))
            videoShape = shape.Name;
        StartRoutine(RebaseWhenRestored());
    }

    /// <summary>Reads the draft's song back; one that has gone or cannot be read leaves the theme's music, naming the file.</summary>
    private IEnumerator<Wait> RestoreSong(DraftMusic music)
    {
        var reading = AudioFileRead.Start(Game.Services.AudioDecoder, music.Song, MaxClipSeconds);
        yield return Wait.For(reading);
        if (reading.Clip is not { } clip || clip.Length < SecGap)
        {
            Game.Log.Warning($"Song '{music.Song}' was not read back: {reading.Error}");
            Game.Toasts.Show($"\"{Path.GetFileName(music.Song)}\" could not be read, so the theme's music plays.", 3.5);
            yield break;
        }
        UseSong(clip, music.Song, music.Start);
        audioSource?.Stop();
    }

    /// <summary>Once everything is read back, undo starts from the draft as it opened.</summary>
    private IEnumerator<Wait> RebaseWhenRestored()
    {
        yield return Wait.Until(() => _restoring == 0);
        _seen = Capture();
        History = new EditHistory(_seen);
        ShowUndoButtons();
    }
}
