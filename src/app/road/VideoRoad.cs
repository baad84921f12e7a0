using Wishreel.App.Catalogue;
using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.App.Shell;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Downloads;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Road;

/// <summary>
/// The app's own road from a theme to its video, for a host that makes videos with no one at the
/// screen: each call does what the user's tap would, and the host steps the game between calls
/// until the matching check says the app is there.
/// </summary>
public sealed class VideoRoad(Game game)
{
    private PreviewScript? _preview;

    /// <summary>The open theme's editor, once <see cref="EditorStarted"/> says so.</summary>
    public SelectImageFromGellary? Editor { get; private set; }

    /// <summary>The longest song the editor takes.</summary>
    public static double MaxSongSeconds => SelectImageFromGellary.MaxClipSeconds;

    /// <summary>Seconds as the editor shows them ("1:15").</summary>
    public static string Time(double seconds) => SelectImageFromGellary.ReturnTimeS(seconds);

    /// <summary>The theme's category and number in it, or null for a name no category has.</summary>
    public static (int Category, int Theme)? Locate(string theme)
    {
        for (int k = 0; k < Categories.Count; k++)
        {
            var category = Categories.All[k];
            if (!theme.StartsWith(category.Code, StringComparison.Ordinal))
                continue;
            if (int.TryParse(theme.AsSpan(category.Code.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                && category.ThemeBundle(n) == theme)
                return (k, n);
        }
        return null;
    }

    /// <summary>The terms taken as accepted, no drafts kept, and the menu's scene up, as after a first start.</summary>
    public void Begin()
    {
        SharedFlags.Reset();
        // Videos made this way are not the user's edits: nothing to keep as a draft.
        AppState.Of(game).Part<EditorState>().keepDrafts = false;
        game.Prefs.SetInt(PlainKeys.Terms, 1);
        game.LoadSceneNow(1); // the main menu
    }

    /// <summary>Points the catalogue at the bundles and asks for the music bundle; <see cref="UseMusic"/> takes it.</summary>
    public BundleRequest LoadMusic(string bundles)
    {
        AssetBundle1.URLANDROID = bundles;
        return ContentServices.For(game).Downloads.GetBundle(bundles + "/audiobundle", AssetBundle1.CacheVersion);
    }

    public void UseMusic(AssetBundle music) => AssetBundle1.audiobundle = music;

    /// <summary>A tap on the theme's card: its preview opens and its bundle loads.</summary>
    public void OpenPreview(int category, int theme)
    {
        UICategory.selectCategory = category;
        UICategory.selectCatstring = Categories.All[category].DisplayName;
        ScreenCanvas.Open(game, CanvasNames.Preview);
        _preview = game.Find(CanvasNames.Preview)!.GetComponent<PreviewScript>()!;
        _preview.Enabled = true;
        _preview.OnclickLoadLevel(theme);
    }

    public bool PreviewLoaded => _preview != null && game.Find("ObjInputScript") != null && !bday0Bundle.isLoadingFinish && _preview.c1 != null;

    /// <summary>A tap on Select: the editor opens on the theme.</summary>
    public void Select(int theme) => _preview!.OnclickSelect(theme);

    public bool EditorStarted
    {
        get
        {
            Editor = game.Find(CanvasNames.Input)?.GetComponent<SelectImageFromGellary>() is { IsStarted: true, c: not null } editor ? editor : null;
            return Editor != null;
        }
    }

    /// <summary>Back to the main menu, as Home does, so another theme can be opened.</summary>
    public void Leave()
    {
        game.LoadSceneNow(1); // the main menu
        Editor = null;
        _preview = null;
    }

    /// <summary>The open theme's slots in the editor's order, read from its template.</summary>
    public List<RoadSlot> Slots()
    {
        var editor = Editor!;
        var detail = editor.c!;
        var slots = new List<RoadSlot>();
        int photos = 0;
        for (int i = 0; i < detail.containerObj.Length; i++)
        {
            var shown = detail.containerObj[i];
            if (shown?.Tag == Tags.Image || editor.TextField(i) is not { } field)
            {
                photos++;
                slots.Add(new RoadSlot(i, "photo", $"Photo {photos}", ContentType.Standard, 0, ""));
                continue;
            }
            var label = field.Owner.GetChild(0).GetComponent<Text>()?.Value ?? "Text";
            string kind = shown?.GetComponent<Mesh4Age>() != null ? "age"
                : shown != null && Enumerable.Range(0, shown.ChildCount).Any(c => shown.GetChild(c).GetComponent<substrDate>() != null) ? "date"
                : "text";
            slots.Add(new RoadSlot(i, kind, label, field.ContentType, field.CharacterLimit, field.Text));
        }
        return slots;
    }

    /// <summary>Length in seconds and whether the theme is wide, as its template says.</summary>
    public (float Length, bool Landscape) Shape() => (Editor!.c!.SecGap, Editor.c.isLandscape);

    /// <summary>The shape the open theme was made in.</summary>
    public VideoShape OwnShape => Editor!.c!.Owner.GetComponent<ShapeLayout>()?.Own ?? VideoShape.Own(Editor.c.isLandscape);

    /// <summary>The shapes the open theme can be made in, its own first.</summary>
    public IReadOnlyList<string> Shapes() => Editor!.c!.Owner.GetComponent<ShapeLayout>()?.shapes ?? [OwnShape.Name];

    /// <summary>
    /// Lays the open theme out in <paramref name="shape"/> as the save card does (null for its own);
    /// false when this build of the theme has no layout in it.
    /// </summary>
    public bool UseShape(VideoShape? shape)
    {
        var own = OwnShape;
        return Editor!.ChooseShape(shape ?? own) || shape == null || shape == own;
    }

    /// <summary>The recording's size in the shape shown now, at HD or SD.</summary>
    public (int Width, int Height) VideoSize(bool hd) => ShapeLayout.Of(Editor!.c).Size(hd);

    /// <summary>
    /// The video's frame at <paramref name="seconds"/> as RGBA at <paramref name="width"/> x <paramref name="height"/>,
    /// without recording; <paramref name="step"/> steps the game while it is drawn. Null when the theme has
    /// no camera or timeline to draw with.
    /// </summary>
    public byte[]? Frame(double seconds, int width, int height, Action step, int steps = 1) =>
        TemplateStill.Draw(Editor!.c!, game.Services.Graphics, seconds, width, height, step, steps);

    /// <summary>
    /// Holds the video at <paramref name="seconds"/>, its camera drawing into a target of
    /// <paramref name="width"/> x <paramref name="height"/> for one <paramref name="step"/> and then while
    /// <paramref name="use"/> runs; false when the theme has no camera or timeline to draw with.
    /// </summary>
    public bool Hold(double seconds, int width, int height, Action step, Action<RenderTexture> use) =>
        TemplateStill.Hold(Editor!.c!, game.Services.Graphics, seconds, width, height, step, use);

    /// <summary>Puts a decoded photo into a slot through the editor's own placement.</summary>
    public void PlacePhoto(int slot, Texture2D photo)
    {
        SelectImageFromGellary.current = slot;
        Editor!.SetSpriteToObj(Editor.SpriteFromTex2D(photo));
    }

    /// <summary>Types a text into its slot's field.</summary>
    public void PlaceText(RoadSlot slot, string value)
    {
        Editor!.TextField(slot.Index)!.Text = value;
        // The age digits redraw only when asked, as the editor asks when its field is typed in.
        if (slot.Kind == "age")
            Mesh4Age.isMeshAge = true;
    }

    /// <summary>The theme's length, which a song must reach.</summary>
    public float Length => Editor!.SecGap;

    /// <summary>
    /// Makes a song the video's music as the music panel does, its window from
    /// <paramref name="from"/> seconds (moved back, as the panel moves it, when it would run past the song's end).
    /// </summary>
    public void UseSong(AudioClip song, double from)
    {
        var editor = Editor!;
        editor.isDefaulMusic = false;
        editor.isdefaultPlay = false;
        editor.customClip = song;
        editor.audioSource!.Clip = song;
        editor.AudioStuffAssign();
        editor.MoveWindowTo(from);
        editor.audioSource.Stop();
    }

    /// <summary>The music window's start as the save will use it.</summary>
    public double MusicStart => Editor!.MusicStart;

    /// <summary>Presses Save as the Save button does, at HD or SD; the recording goes on as the game is stepped.</summary>
    public Saving Save(bool hd)
    {
        var editor = Editor!;
        if (editor.c!.audioSource is { Clip: null } source)
            source.Clip = editor.c.DefaultaudioClip;
        game.Prefs.SetFloat(PPs.PPsRamSize, 8f);
        game.Prefs.SetInt(PPs.PPsVideoRes, hd ? 0 : 1);
        var saving = new Saving(RecordingScreens.Recorder(game)!);
        editor.OnclickSave();
        return saving;
    }
}
