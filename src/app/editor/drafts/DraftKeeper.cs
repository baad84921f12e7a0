using Wishreel.App.Catalogue;
using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.App.Shell;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Editor.Drafts;

/// <summary>
/// Keeps the editor's edit as a draft in the data folder: a short while after each change the
/// edit is described on the main loop (a few strings) and written on a background thread, the
/// newest change winning. Leaving the editor, quitting and closing the window write what is
/// still waiting at once; a saved video's draft is removed.
/// </summary>
public sealed class DraftKeeper : Component
{
    public const string ObjectName = "DraftKeeper";

    /// <summary>Seconds of quiet after a change before it is written.</summary>
    public const double Debounce = 0.5;

    /// <summary>Width of a draft's small picture.</summary>
    public const int PictureWidth = 180;

    /// <summary>Seconds between retakes of a draft's picture: each is one more drawing of the theme on the main loop.</summary>
    public const double PictureEvery = 5;

    public SelectImageFromGellary? editor;

    /// <summary>False leaves the current game's drafts out: renders, and measuring what drafts cost.</summary>
    public static bool KeepDrafts
    {
        get => EditorState.Current.keepDrafts;
        set => EditorState.Current.keepDrafts = value;
    }

    private DraftStore? _store;
    private string? _id;
    private EditState? _waiting;

    /// <summary>The edit as last told, and the slot and shape the last written draft had: moving between slots or choosing a shape is kept too.</summary>
    private EditState? _last;
    private int _slot;
    private double _changedAt;
    private Task _writing = Task.CompletedTask;
    private bool _written;
    private bool _finished;
    private readonly DraftPicture _picture = new();
    private double _pictureAt = double.NegativeInfinity;
    private bool _pictureStale;

    /// <summary>The theme and its slots, as the editor had them once it ran: a draft written as the editor goes can no longer ask it.</summary>
    private (IReadOnlyList<(string Key, string Kind)> Slots, int Category, int Theme, string Hash)? _theme;

    /// <summary>The id of the draft this edit is kept as: the continued draft's, or a new one. Asked only once the editor has started.</summary>
    public string DraftId
    {
        get
        {
            if (_id == null)
            {
                _id = editor?.ResumedDraftId ?? DraftStore.NewId();
                _written = editor?.ResumedDraftId != null;
            }
            return _id;
        }
    }

    private ReplayCam? Recorder => editor?.scriptsObj?.GetComponent<ReplayCam>();

    protected override void OnStarted()
    {
        _store = DraftStore.In(Game.Services.DataFolder, Game.Log);
        if (editor != null)
            editor.Edited += OnEdited;
        Game.Quitting += Flush;
        if (Recorder is { } recorder)
            recorder.VideoSaved += OnVideoSaved;
    }

    protected override void OnDestroyed()
    {
        if (_picture.Take(editor?.isSaving == true) is { } drawn && !_finished)
            WritePicture(drawn);
        Flush();
        _picture.Release(editor?.isSaving == true);
        if (editor != null)
            editor.Edited -= OnEdited;
        Game.Quitting -= Flush;
        if (Recorder is { } recorder)
            recorder.VideoSaved -= OnVideoSaved;
    }

    private void OnEdited(EditState state)
    {
        if (_finished || !AppState.Of(Game).Part<EditorState>().keepDrafts || editor == null)
            return;
        // An untouched theme is not a draft; once it is one, every change is kept, undo included.
        _ = DraftId;
        _theme ??= (editor.SlotKinds(), UICategory.selectCategory, PreviewScript.themeNo, bday0Bundle.testbundleb1?.Index.ContentHash ?? "");
        if (!_written && !editor.HasChanges)
            return;
        _waiting = state;
        _last = state;
        _changedAt = Game.Time.UnscaledTime;
    }

    protected override void OnFrame()
    {
        if (_picture.Take(editor?.isSaving == true) is { } drawn && !_finished)
            WritePicture(drawn);
        // A draft written too soon after the last picture gets its picture once the wait is over.
        if (_pictureStale && !_finished && editor != null && Game.Time.UnscaledTime - _pictureAt >= PictureEvery && _picture.Ask(editor, Game.Graphics))
        {
            _pictureAt = Game.Time.UnscaledTime;
            _pictureStale = false;
        }
        if (_written && _waiting == null && _last != null && !_finished && KeepDrafts && SelectImageFromGellary.current != _slot)
        {
            _waiting = _last;
            _changedAt = Game.Time.UnscaledTime;
        }
        if (_waiting == null || !_writing.IsCompleted || Game.Time.UnscaledTime - _changedAt < Debounce)
            return;
        var draft = Describe(_waiting);
        _waiting = null;
        double now = Game.Time.UnscaledTime;
        (byte[], int, int)? preview = null;
        if (now - _pictureAt >= PictureEvery)
        {
            // The theme drawn as edited, on the next frame; without a render camera the preview's last frame stands in.
            if (editor != null && _picture.Ask(editor, Game.Graphics))
                _pictureAt = now;
            else if (!_written)
                preview = TakePicture();
        }
        else
        {
            _pictureStale = true;
        }
        _written = true;
        var store = _store!;
        var log = Game.Log;
        _writing = Task.Run(() =>
        {
            try
            {
                store.Write(draft);
                if (preview is var (pixels, w, h))
                    StorePicture(store, draft.Id, pixels, w, h);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The draft could not be kept: {e.Message}");
            }
        });
    }

    /// <summary>Made small and written after the draft's own write, off the main loop.</summary>
    private void WritePicture((byte[] Pixels, int Width, int Height) drawn)
    {
        var store = _store!;
        var log = Game.Log;
        var id = DraftId;
        _writing = _writing.ContinueWith(_ =>
        {
            try
            {
                StorePicture(store, id, drawn.Pixels, drawn.Width, drawn.Height);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The draft's picture could not be kept: {e.Message}");
            }
        }, TaskScheduler.Default);
    }

    private static void StorePicture(DraftStore store, string id, byte[] pixels, int w, int h)
    {
        var small = Shrink(pixels, w, h, PictureWidth);
        store.WritePicture(id, PngEncoder.Encode(small.Pixels, small.Width, small.Height));
    }

    /// <summary>Writes a change that is still waiting, now, on this thread: every road out of the editor comes here.</summary>
    public void Flush()
    {
        _writing.Wait();
        if (_written && _waiting == null && _last != null && !_finished && KeepDrafts && SelectImageFromGellary.current != _slot)
            _waiting = _last;
        if (_waiting == null || _store == null)
            return;
        var draft = Describe(_waiting);
        _waiting = null;
        _written = true;
        try
        {
            _store.Write(draft);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game.Log.Warning($"The draft could not be kept: {e.Message}");
        }
    }

    /// <summary>The video is made: its draft has done its work.</summary>
    private void OnVideoSaved()
    {
        _finished = true;
        _waiting = null;
        _writing.Wait();
        _store?.Delete(DraftId);
    }

    private Draft Describe(EditState state)
    {
        var (kinds, category, theme, hash) = _theme!.Value;
        var slots = new DraftSlot[state.Slots.Count];
        for (int k = 0; k < slots.Length; k++)
        {
            var s = state.Slots[k];
            var (key, kind) = k < kinds.Count ? kinds[k] : ($"slot{k + 1}", DraftSlot.PhotoKind);
            slots[k] = kind == DraftSlot.PhotoKind
                ? new DraftSlot(key, kind, s.PhotoPath, s.Zoom, s.Pan.X, s.Pan.Y, s.Turn)
                : new DraftSlot(key, kind, Text: s.Text);
        }
        var info = Categories.All[Math.Clamp(category, 0, Categories.Count - 1)];
        var music = state.Music.Song == null ? null : new DraftMusic(state.Music.SongPath, state.Music.Start);
        _slot = SelectImageFromGellary.current;
        return new Draft(DraftId, info.ThemeBundle(theme), info.Index, theme, $"{info.ListTitle} {theme + 1}",
            hash, DateTimeOffset.UtcNow, slots, music, _slot) { Shape = state.Shape.Length > 0 ? state.Shape : null };
    }

    /// <summary>The theme's last preview frame, still in its render texture; read once per draft and made small off the main loop.</summary>
    private (byte[] Pixels, int Width, int Height)? TakePicture()
    {
        var source = editor?.c is { isLandscape: true } ? UIMainmenu.Lrt : UIMainmenu.Prt;
        if (source is not { IsCreated: true, Width: > 0, Height: > 0 })
            return null;
        var pixels = new byte[source.Width * source.Height * 4];
        source.ReadPixels(pixels);
        return (pixels, source.Width, source.Height);
    }

    /// <summary>Box-filtered down to <paramref name="width"/> pixels wide.</summary>
    internal static Texture2D Shrink(byte[] rgba, int w, int h, int width)
    {
        width = Math.Min(width, w);
        int height = Math.Max(1, (int)Math.Round(h * (double)width / w));
        var small = new Texture2D(width, height);
        var to = small.Pixels;
        for (int y = 0; y < height; y++)
        {
            int y0 = y * h / height, y1 = Math.Max(y0 + 1, (y + 1) * h / height);
            for (int x = 0; x < width; x++)
            {
                int x0 = x * w / width, x1 = Math.Max(x0 + 1, (x + 1) * w / width);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int yy = y0; yy < y1; yy++)
                {
                    for (int xx = x0; xx < x1; xx++)
                    {
                        int i = (yy * w + xx) * 4;
                        r += rgba[i];
                        g += rgba[i + 1];
                        b += rgba[i + 2];
                        a += rgba[i + 3];
                        n++;
                    }
                }
                int o = (y * width + x) * 4;
                to[o] = (byte)(r / n);
                to[o + 1] = (byte)(g / n);
                to[o + 2] = (byte)(b / n);
                to[o + 3] = (byte)(a / n);
            }
        }
        return small;
    }
}
