using System.Globalization;
using System.Numerics;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Rendering = Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Wishreel.App.Scenes.Kit;

namespace Wishreel.App.Catalogue;

/// <summary>
/// The theme list of one category: a grid with one tile per thumbnail, a play or download badge
/// from the theme's download key, and the latest marker on the newest theme. One builder serves
/// all seven categories; the named builders only pass their index.
/// </summary>
public partial class UITheme : Component
{
    /// <summary>Set when the user leaves the theme list for the category screen.</summary>
    public static bool isUIThemeSel { get => CatalogueState.Current.isUIThemeSel; set => CatalogueState.Current.isUIThemeSel = value; }

    public SceneObject? GamePack;
    public ScrollRect? scroll;
    public Text? txtTitle;
    public Image? downSprt;
    public Image? playSprt;
    public UICategory? catScript;
    public Text? txtcomingsoon;
    public SceneObject? objAssetbundleImg;

    /// <summary>The category the list shows now, -1 before the first.</summary>
    private int _shownCategory = -1;

    /// <summary>Shown when a list has no themes at all, so an empty grid never looks broken.</summary>
    public SceneObject? emptyHint;

    protected override void OnStarted()
    {
        if (scroll != null)
            scroll.VerticalNormalizedPosition = 1;
    }

    protected override void OnEnabled()
    {
        if (UILoading.isLoadingExit)
        {
            UILoading.isLoadingExit = false;
            if (UICategory.selectCategory is >= 0 and < Categories.Count)
                Build(UICategory.selectCategory);
        }
        UICategory.isBackFromCat = false;
    }

    protected override void OnFrame()
    {
        if (Game.Input.BackPressed && ScreenCanvas.IsOpen(Game, CanvasNames.Theme))
            OnclickBack();
    }

    public void SetInvitationData(int catno) => Build(0, catno);
    public void SetLoveData(int catno) => Build(1, catno);
    public void SetProfessinalData(int catno) => Build(2, catno);
    public void SetBdayData(int catno) => Build(3, catno);
    public void SetkidsData(int catno) => Build(4, catno);
    public void SetEmotionalData(int catno) => Build(5, catno);
    public void SetFestivalData(int catno) => Build(6, catno);

    /// <summary>Builds the list of a category from its thumbnails, replacing every tile.</summary>
    public void Build(int category, int? catno = null)
    {
        var info = Categories.All[category];
        txtcomingsoon?.Owner.SetActive(false);
        emptyHint?.SetActive(true);
        var layout = ClearTiles();
        if (txtTitle != null)
            txtTitle.Value = info.ListTitle;
        // Another category's list opens at its top; coming back to the same one keeps its place.
        if (category != _shownCategory && scroll != null)
        {
            scroll.StopMovement();
            scroll.VerticalNormalizedPosition = 1;
        }
        _shownCategory = category;
        var loader = objAssetbundleImg?.GetComponent<Assetbundleimg>();
        if (layout == null || GamePack == null || loader == null)
            return;
        int count = loader.Count(category);
        foreach (var element in loader.Thumbnails(category) ?? [])
        {
            if (element == null || element.IsDestroyed)
                continue;
            var sprite = element.GetComponent<SpriteRenderer>()?.Sprite ?? element.GetComponent<Image>()?.Sprite;
            var name = sprite?.Name ?? element.Name;
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                Game.Log.Warning($"Thumbnail '{name}' of {info.DisplayName} is not a theme number; its tile is left out.");
                continue;
            }
            var tile = Game.Instantiate(GamePack, layout);
            tile.SetActive(true);
            tile.Transform.LocalScale = Vector3.One;
            if (tile.GetComponent<Image>() is { } picture)
            {
                picture.Sprite = sprite;
                // A wide theme is shown whole, letterboxed in the tall tile, rather than cropped.
                bool wide = sprite != null && sprite.Region.Width > sprite.Region.Height;
                picture.Cover = !wide;
                picture.PreserveAspect = wide;
                if (wide)
                {
                    // The card behind the picture is the letterbox: a night-ink panel, no drop shadow.
                    picture.ShadowColor = Palette.Ink.WithAlpha(0.92f);
                    picture.ShadowOffsetY = 0;
                    picture.ShadowBlur = 2;
                }
            }
            bool opened = Game.Prefs.GetInt(info.DownloadKey(n)) == 1;
            TileBadge.Apply(tile.FindChild("loadImg"), opened ? playSprt : downSprt);
            if ((count == n + 1 || element.Tag == Tags.NewTheme) && tile.ChildCount > 2)
                tile.GetChild(2).SetActive(true);
            var handler = tile.GetComponent<ThemeTile>() ?? tile.AddComponent(new ThemeTile());
            handler.msg = name;
            handler.catno = catno ?? category;
            handler.list = this;
            emptyHint?.SetActive(false);
        }
        // Tiles take their places now, not at the end of the frame, so they can be tapped at once.
        layout.GetComponent<GridLayout>()?.Layout();
    }

    public void OnclickCominsoonText()
    {
        emptyHint?.SetActive(false);
        txtcomingsoon?.Owner.SetActive(true);
        ClearTiles();
        if (txtTitle != null)
            txtTitle.Value = "Festival";
    }

    /// <summary>Tile click: opens the preview of theme <paramref name="msg"/>.</summary>
    public void MyMethod(string msg, int catno)
    {
        if (!int.TryParse(msg, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return;
        if (catno is >= 0 and <= 6)
            catScript?.canvDisp(n);
    }

    public void OnclickBack()
    {
        isUIThemeSel = true;
        Owner.SetActive(false);
        ScreenCanvas.Open(Game, CanvasNames.Category);
    }

    private SceneObject? ClearTiles()
    {
        var layout = Game.FindWithTag(Tags.LayOut);
        if (layout == null)
            return null;
        foreach (var tile in layout.Children.ToArray())
        {
            // Detached at once so a rebuild in the same frame does not count the old tiles.
            tile.SetActive(false);
            tile.SetParent(null);
            Game.Destroy(tile);
        }
        return layout;
    }
}

/// <summary>A theme tile's click: the theme number it shows and its category, handed to the list.</summary>
public sealed class ThemeTile : Component
{
    public string msg = "";
    public int catno;
    public UITheme? list;

    public void MyMethod() => list?.MyMethod(msg, catno);

    protected override void OnCreated()
    {
        if (GetComponent<Button>() is { } button)
            button.OnClick.Add(MyMethod);
    }
}

/// <summary>Gives a tile's badge the look of the play or download icon it stands for.</summary>
public static class TileBadge
{
    public static void Apply(SceneObject? badge, Image? source)
    {
        if (badge == null || source == null)
            return;
        if (badge.GetComponent<Image>() is { } image)
        {
            image.Sprite = source.Sprite;
            image.Color = source.Color;
        }
        var icon = badge.GetComponentInChildren<Icon>(includeInactive: true);
        var sourceIcon = source.Owner.GetComponentInChildren<Icon>(includeInactive: true);
        if (icon != null && sourceIcon != null)
        {
            icon.Kind = sourceIcon.Kind;
            icon.Color = sourceIcon.Color;
        }
    }
}
