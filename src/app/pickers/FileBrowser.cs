using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Wishreel.App.Scenes.Kit;

namespace Wishreel.App.Pickers;

/// <summary>What a file browser is opened for, and where its answer goes.</summary>
public sealed record FileBrowserRequest(string Title, string StartFolder, FileKind Kind, Action<string> Picked, Action Cancelled)
{
    /// <summary>A line under each file (a song's length), worked out in the background; null shows none.</summary>
    public Func<string, string?>? Detail { get; init; }

    /// <summary>Told when a typed path cannot be used (the browser stays open and says why).</summary>
    public Action<string>? Failed { get; init; }
}

/// <summary>
/// The in-app file browser: a folder's subfolders and files of one kind, as a grid of
/// thumbnails or a list, a path field that has the focus (a typed path and Enter opens a folder
/// or picks a file), recent folders, and Escape to cancel. Only the tiles in view exist, so a
/// folder of hundreds of files stays quick.
/// </summary>
public sealed class FileBrowser : Component
{
    public const string CanvasName = "CanvFileBrowser";

    public FileBrowserRequest Request = null!;
    public InputField? pathField;
    public Text? txtTitle;
    public Text? txtStatus;
    public RectTransform? viewport;
    public FileTile[] tiles = [];
    public Button[] recentButtons = [];
    public SceneObject? recentCaption;
    public int columns = 3;
    public Vector2 cell = new(312, 372);
    public float spacing = 24;

    private IReadOnlyList<FolderEntry> _entries = [];
    private IReadOnlyList<string> _recent = [];
    private Thumbnails? _thumbnails;
    private readonly Dictionary<string, string?> _details = [];
    private readonly HashSet<string> _detailsAsked = [];
    private float _scroll;
    private bool _answered;

    public string Folder { get; private set; } = "";
    public IReadOnlyList<FolderEntry> Entries => _entries;

    /// <summary>The browser open in <paramref name="game"/>, if any.</summary>
    public static FileBrowser? Current(Game game) => game.Find(CanvasName)?.GetComponent<FileBrowser>();

    public static bool IsOpen(Game game) => Current(game) is { Request: not null };

    protected override void OnCreated() => _thumbnails = new Thumbnails(Game);

    protected override void OnStarted()
    {
        if (txtTitle != null)
            txtTitle.Value = Request.Title;
        _recent = RecentFolders.Load(Game.Prefs);
        var start = Directory.Exists(Request.StartFolder) ? Request.StartFolder : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Open(start);
        FocusPath();
    }

    protected override void OnDestroyed() => _thumbnails?.Dispose();

    /// <summary>Shows the folder <paramref name="folder"/>.</summary>
    public void Open(string folder)
    {
        try
        {
            _entries = FolderListing.List(folder, Request.Kind);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Say($"This folder cannot be opened: {e.Message}");
            return;
        }
        Folder = Path.GetFullPath(folder);
        _scroll = 0;
        _thumbnails?.CancelPending();
        pathField?.SetTextWithoutNotify(Folder.EndsWith('/') ? Folder : Folder + "/");
        pathField?.SelectAll();
        int files = _entries.Count(e => !e.IsFolder);
        int folders = _entries.Count - files;
        Say(_entries.Count == 0 ? $"No {Request.Kind.Noun}s or folders here" : $"{Count(files, Request.Kind.Noun)} · {Count(folders, "folder")}");
        ShowRecent();
    }

    public void OnClickUp()
    {
        if (Directory.GetParent(Folder) is { } parent)
            Open(parent.FullName);
    }

    public void OnClickCancel() => Answer(null);

    /// <summary>The path field's answer: a folder opens, a file of the kind is picked, anything else is explained.</summary>
    public void Submit(string typed)
    {
        var (folder, file, error) = FolderListing.Resolve(typed, Folder, Request.Kind);
        if (file != null)
        {
            Answer(file);
        }
        else if (folder != null)
        {
            Open(folder);
            FocusPath();
        }
        else
        {
            Say(error!, warn: true);
            Request.Failed?.Invoke(error!);
            FocusPath();
        }
    }

    /// <summary>A tile was chosen: a folder opens, a file is picked.</summary>
    public void Choose(FolderEntry entry)
    {
        if (entry.IsFolder)
            Open(entry.Path);
        else
            Answer(entry.Path);
    }

    public void OpenRecent(int index)
    {
        if (index < _recent.Count)
            Open(_recent[index]);
    }

    /// <summary>Scrolls by a distance in canvas units (positive goes down the list).</summary>
    public void ScrollBy(float distance) => _scroll = Math.Clamp(_scroll + distance, 0, MaxScroll);

    private float RowHeight => cell.Y + spacing;

    private int Rows => (_entries.Count + columns - 1) / columns;

    private float MaxScroll => Math.Max(0, Rows * RowHeight - spacing - (viewport?.Height ?? 0));

    protected override void OnFrame()
    {
        var input = Game.Input;
        if (input.BackPressed)
        {
            input.Consume(Key.Escape);
            Answer(null);
            return;
        }
        // A file of the browser's kind dropped on the window is picked, as if chosen here.
        if (input.Dropped.FirstOrDefault(Request.Kind.Accepts) is { } dropped)
        {
            Answer(dropped);
            return;
        }
        if (input.GetKeyDown(Key.PageDown))
            ScrollBy(viewport?.Height ?? 0);
        if (input.GetKeyDown(Key.PageUp))
            ScrollBy(-(viewport?.Height ?? 0));
        _scroll = Math.Clamp(_scroll, 0, MaxScroll);
        LayoutTiles();
    }

    private void LayoutTiles()
    {
        int first = (int)(_scroll / RowHeight) * columns;
        float width = columns * cell.X + (columns - 1) * spacing;
        for (int t = 0; t < tiles.Length; t++)
        {
            var tile = tiles[t];
            int index = first + t;
            if (index >= _entries.Count)
            {
                tile.Owner.SetActive(false);
                continue;
            }
            var entry = _entries[index];
            int row = index / columns, col = index % columns;
            var rect = tile.Rect!;
            rect.AnchoredPosition = new Vector2(-width / 2 + col * (cell.X + spacing) + cell.X / 2, -(row * RowHeight - _scroll));
            tile.Owner.SetActive(true);
            var thumb = !entry.IsFolder && Request.Kind.Thumbnails ? _thumbnails?.Get(entry.Path) : null;
            tile.Show(entry, thumb, entry.IsFolder ? null : DetailOf(entry.Path));
        }
    }

    private string? DetailOf(string path)
    {
        if (Request.Detail is not { } detail)
            return null;
        if (_details.TryGetValue(path, out var known))
            return known;
        if (_detailsAsked.Add(path))
        {
            Task.Run(() =>
            {
                string? text;
                try
                {
                    text = detail(path);
                }
                catch (Exception e)
                {
                    Game.Log.Info($"No detail for '{path}': {e.Message}");
                    text = null;
                }
                Game.Post(() => _details[path] = text);
            });
        }
        return null;
    }

    private void Answer(string? path)
    {
        if (_answered)
            return;
        _answered = true;
        if (path != null)
            RecentFolders.Remember(Game.Prefs, Path.GetDirectoryName(path) ?? Folder);
        Game.Destroy(Owner);
        if (path != null)
            Request.Picked(path);
        else
            Request.Cancelled();
    }

    private void FocusPath()
    {
        if (pathField == null)
            return;
        Game.EventSystem.Select(pathField.Owner);
        pathField.ActivateInputField();
        // Typing replaces the folder shown, so a full path can be typed straight away.
        pathField.SelectAll();
    }

    private void ShowRecent()
    {
        recentCaption?.SetActive(_recent.Count > 0);
        for (int k = 0; k < recentButtons.Length; k++)
        {
            var button = recentButtons[k];
            bool shown = k < _recent.Count;
            button.Owner.SetActive(shown);
            if (shown && button.Owner.FindChild("Label")?.GetComponent<Text>() is { } label)
                label.Value = Path.GetFileName(_recent[k].TrimEnd('/')) is { Length: > 0 } name ? name : _recent[k];
            if (shown)
                button.Interactable = _recent[k] != Folder;
        }
    }

    private void Say(string text, bool warn = false)
    {
        if (txtStatus == null)
            return;
        txtStatus.Value = text;
        txtStatus.Color = warn ? Palette.Danger : Palette.InkSecondary;
    }

    private static string Count(int n, string noun) => n == 1 ? $"1 {noun}" : $"{n} {noun}s";

}

/// <summary>One tile of the browser: a folder or a file, with its thumbnail or glyph, name and detail.</summary>
public sealed class FileTile : Component
{
    public FileBrowser? browser;
    public RawImage? thumb;
    public Icon? glyph;
    public Text? txtName;
    public Text? txtDetail;

    private FolderEntry? _entry;

    public void Show(FolderEntry entry, Texture? picture, string? detail)
    {
        _entry = entry;
        if (txtName != null)
            txtName.Value = entry.Name;
        if (txtDetail != null)
            txtDetail.Value = entry.IsFolder ? "Folder" : detail ?? "";
        if (thumb != null)
        {
            thumb.Texture = picture;
            thumb.Owner.SetActive(picture != null);
            if (picture is { Width: > 0, Height: > 0 } && thumb.Rect is { Width: > 0, Height: > 0 } room)
                thumb.UvRect = Cover(picture.Width / (float)picture.Height, room.Width / room.Height);
        }
        if (glyph != null)
        {
            glyph.Owner.SetActive(picture == null);
            glyph.Kind = entry.IsFolder ? IconKind.Next : browser?.Request.Kind.Thumbnails == true ? IconKind.Photo : IconKind.Music;
        }
    }

    /// <summary>The middle of a picture at the tile's shape, so thumbnails fill it without stretching.</summary>
    private static Rect Cover(float picture, float room)
    {
        if (picture > room)
        {
            float f = room / picture;
            return new Rect((1 - f) / 2, 0, f, 1);
        }
        float g = picture / room;
        return new Rect(0, (1 - g) / 2, 1, g);
    }

    public void OnClickTile()
    {
        if (_entry != null)
            browser?.Choose(_entry);
    }
}

/// <summary>The browser's scrolling area: the wheel and drags move the list.</summary>
public sealed class FileGridScroller : Component, IScrollHandler, IDragHandler
{
    public FileBrowser? browser;

    public void OnScroll(float wheel) => browser?.ScrollBy(-wheel * 160);

    public void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta) => browser?.ScrollBy(canvasDelta.Y);
}

/// <summary>
/// Goes before the path field's own keys: Enter submits the typed path and Escape cancels the
/// browser, where a plain field would only end its edit; every other key edits as usual.
/// </summary>
public sealed class PathFieldKeys : Component, IKeyboardHandler
{
    public FileBrowser? browser;
    public InputField? field;

    public void OnKeyboard(InputState input)
    {
        if (input.GetKeyDown(Key.Escape))
        {
            input.Consume(Key.Escape);
            browser?.OnClickCancel();
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            input.Consume(Key.Enter);
            browser?.Submit(field?.Text ?? "");
        }
        else
        {
            ((IKeyboardHandler?)field)?.OnKeyboard(input);
        }
    }
}
