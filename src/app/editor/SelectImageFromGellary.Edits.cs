using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// The edit as a whole: watched every frame for changes, which make undo steps and are told to
/// the draft keeper; undo and redo put an earlier state back.
/// </summary>
public sealed partial class SelectImageFromGellary
{
    public Button? btnUndo;
    public Button? btnRedo;

    /// <summary>The undo steps of this visit to the editor; null until the editor has started.</summary>
    public EditHistory? History { get; private set; }

    /// <summary>Raised on the main loop each time the edit changes, undo and redo included.</summary>
    public event Action<EditState>? Edited;

    private EditState? _startEdit;
    private EditState? _seen;
    private int _restoring;

    /// <summary>True once any photo, text, the music or the shape differs from how the theme opened.</summary>
    public bool HasChanges => _seen != null && _startEdit != null && !_seen.Same(_startEdit);

    /// <summary>The edit as it stands.</summary>
    public EditState Capture()
    {
        var slots = new SlotEdit[SlotCount];
        for (int k = 0; k < slots.Length; k++)
        {
            if (IsPhotoSlot(k))
            {
                var picture = PictureOf(k);
                slots[k] = SlotEdit.Photo(PhotoPathOf(k), picture?.Zoom ?? 1, picture?.Pan ?? default, picture?.Turn ?? 0);
            }
            else
            {
                slots[k] = SlotEdit.Typed(TextField(k)?.Text ?? "");
            }
        }
        return new EditState(slots, CurrentMusic(), VideoShape.Name);
    }

    private MusicEdit CurrentMusic()
    {
        var song = isDefaulMusic ? null : customClip;
        return song == null ? MusicEdit.ThemeMusic : new MusicEdit(song, SongPath, StartaudioSlider?.Value ?? 0);
    }

    /// <summary>The editor still shows <paramref name="state"/>: checked every frame, so it reads and allocates nothing more than it must.</summary>
    private bool Shows(EditState state)
    {
        if (state.Slots.Count != SlotCount)
            return false;
        for (int k = 0; k < SlotCount; k++)
        {
            var slot = state.Slots[k];
            if (IsPhotoSlot(k))
            {
                var picture = PictureOf(k);
                if (PhotoPathOf(k) != slot.PhotoPath || (picture != null && (picture.Zoom != slot.Zoom || picture.Pan != slot.Pan || picture.Turn != slot.Turn)))
                    return false;
            }
            else if ((TextField(k)?.Text ?? "") != slot.Text)
            {
                return false;
            }
        }
        if (state.Shape.Length > 0 && state.Shape != VideoShape.Name)
            return false;
        var music = state.Music;
        var song = isDefaulMusic ? null : customClip;
        return ReferenceEquals(song, music.Song) && (song == null || (SongPath == music.SongPath && (StartaudioSlider?.Value ?? 0) == music.Start));
    }

    private bool IsPhotoSlot(int k) => k < containerObj.Length && containerObj[k]?.Tag == Tags.Image;

    private SpriteRenderer? PictureOf(int k) => k < image.Length ? image[k]?.GetComponent<SpriteRenderer>() : null;

    /// <summary>The edit as the theme opened is the first state; the watch starts from it.</summary>
    private void BeginEdits()
    {
        KeepEmptyPictures();
        _startEdit = Capture();
        _seen = _startEdit;
        History = new EditHistory(_startEdit);
        ShowUndoButtons();
    }

    private void WatchEdits()
    {
        if (_seen == null || History == null || _restoring > 0 || isSaving || Shows(_seen))
            return;
        _seen = Capture();
        History.Record(_seen, Game.Time.UnscaledTime);
        Edited?.Invoke(_seen);
        ShowUndoButtons();
    }

    /// <summary>
    /// Ctrl+Z, Ctrl+Shift+Z and Ctrl+Y, also in a text field: fields keep no undo of their own,
    /// and the edit's steps already follow typing in bursts.
    /// </summary>
    private void UndoKeys()
    {
        var input = Game.Input;
        if (!input.GetKey(Key.Control))
            return;
        if (input.GetKeyDown(Key.Z))
        {
            if (input.GetKey(Key.Shift))
                OnClickRedo();
            else
                OnClickUndo();
        }
        else if (input.GetKeyDown(Key.Y))
        {
            OnClickRedo();
        }
    }

    public void OnClickUndo() => Show(CanEdit ? History?.Undo() : null);

    public void OnClickRedo() => Show(CanEdit ? History?.Redo() : null);

    /// <summary>Undo and redo work on the slots and the music panel, not over a save or a read under way.</summary>
    private bool CanEdit => !isSaving && _restoring == 0 && (imgSelectPanel is { ActiveSelf: true } || musicSelectPanel is { ActiveSelf: true });

    private void Show(EditState? state)
    {
        if (state == null)
            return;
        Apply(state);
        _seen = state;
        Edited?.Invoke(state);
        ShowUndoButtons();
    }

    /// <summary>Puts <paramref name="state"/> into the slots, the music and the shape; photos are read back from their files.</summary>
    public void Apply(EditState state)
    {
        if (VideoShape.Find(state.Shape) is { } shape && c?.Owner.GetComponent<ShapeLayout>() is { } layout && layout.Apply(shape))
            videoShape = shape.Name;
        for (int k = 0; k < SlotCount && k < state.Slots.Count; k++)
        {
            var slot = state.Slots[k];
            if (IsPhotoSlot(k))
            {
                if (slot.PhotoPath == null)
                {
                    if (PhotoPathOf(k) != null)
                        ClearPhoto(k);
                }
                else if (slot.PhotoPath != PhotoPathOf(k))
                {
                    _restoring++;
                    StartRoutine(Restoring(RestorePhoto(k, slot)));
                    continue;
                }
                PlacePose(k, slot);
            }
            else if (TextField(k) is { } field && field.Text != slot.Text)
            {
                field.Text = slot.Text ?? "";
            }
        }
        ApplyMusic(state.Music);
    }

    private void ApplyMusic(MusicEdit music)
    {
        var song = isDefaulMusic ? null : customClip;
        if (music.Song == null)
        {
            if (song == null)
                return;
            isDefaulMusic = true;
            isdefaultPlay = musicSelectPanel is { ActiveSelf: true };
            SetToggleSprite(selsprite);
            SetSaveClickable(true);
            SetDefaultClip();
        }
        else if (!ReferenceEquals(song, music.Song))
        {
            UseSong(music.Song, music.SongPath, music.Start);
        }
        else if ((StartaudioSlider?.Value ?? 0) != music.Start)
        {
            MoveWindowTo(music.Start);
        }
    }

    /// <summary>Runs a read-back, and once none is left takes the editor as it stands as seen.</summary>
    private IEnumerator<Wait> Restoring(IEnumerator<Wait> read)
    {
        try
        {
            while (read.MoveNext())
                yield return read.Current;
        }
        finally
        {
            if (--_restoring == 0 && _seen != null && !Shows(_seen))
                _seen = Capture();
        }
    }

    private void ShowUndoButtons()
    {
        if (btnUndo != null)
            btnUndo.Interactable = History?.CanUndo == true;
        if (btnRedo != null)
            btnRedo.Interactable = History?.CanRedo == true;
    }
}
