/*
 * Checks how the category and theme screens turn loaded thumbnails into tiles, and how the user
 * moves between those screens. OnCategories brings an AppHost to an unlocked category screen
 * without any content server. A test then sets a thumbnail array and its count on the loader,
 * clicks a category, steps a frame and reads the tiles from the scene. Selection and return flags
 * are static fields on the screen classes, so the tests assert on them directly.
 */
using Wishreel.App.Catalogue;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Catalogue;

public class ThemeListTests
{
    private static Assetbundleimg Loader(AppHost app) => app.Game.Roots.First(r => r.Name == CanvasNames.Category).GetChild(0).FindChild("AssetbundleImg")!.GetComponent<Assetbundleimg>()!;

    private static UICategory Category(AppHost app) => app.Game.Roots.First(r => r.Name == CanvasNames.Category).GetChild(0).GetComponent<UICategory>()!;

    /// <summary>Thumbnail objects as the loader leaves them: pictures named by theme number, in list order.</summary>
    private static SceneObject[] Thumbnails(params string[] names) =>
        names.Select(n => new SceneObject(n).With(new SpriteRenderer { Sprite = new Sprite(Texture2D.Solid(Color.White)) { Name = n } })).ToArray();

    /// <summary>
    /// Returns an app the caller must dispose, with the category screen on top, its buttons usable
    /// and the loader's lists still to be filled. The touch overlay is closed here, as it would lie
    /// over the category buttons.
    /// </summary>
    private static AppHost OnCategories()
    {
        var app = new AppHost().Accepted();
        ScreenCanvas.Close(app.Game, CanvasNames.MainMenu);
        ScreenCanvas.Open(app.Game, CanvasNames.Category);
        ScreenCanvas.Close(app.Game, CanvasNames.Touch);
        // No content server here: the catalogue check gives up (on the wall clock: the cache opens in the background); the lists are fed by hand instead.
        Assert.True(app.Host.RunUntilReal(() => app.IsOpen(CanvasNames.Error), 10));
        ScreenCanvas.Close(app.Game, CanvasNames.Error);
        // No bundle arrives to unlock the buttons, so they are unlocked by hand; the clicks in the
        // tests depend on it.
        foreach (var button in Loader(app).Buttons)
            button!.GetComponent<Button>()!.Interactable = true;
        app.Host.Step();
        return app;
    }

    /// <summary>
    /// A snapshot of the children at this moment. Fetch it again after a step that rebuilds the
    /// list, or it holds the old tiles.
    /// </summary>
    private static List<SceneObject> Tiles(AppHost app) => app.Game.FindWithTag(Tags.LayOut)!.Children.ToList();

    private static string TileName(SceneObject tile) => tile.GetComponent<ThemeTile>()!.msg;

    /// <summary>
    /// The keys say 1 for theme 3 and 7 for theme 2. Just theme 3 gets the play icon, so a value
    /// other than 1 still counts as not downloaded. The marker sits on theme 4, the newest,
    /// although theme 0 comes first.
    /// </summary>
    [Fact]
    public void A_list_shows_theme_zero_first_then_newest_down_with_the_marker_and_badges_from_the_keys()
    {
        using var app = OnCategories();
        var loader = Loader(app);
        // The array and its count belong together and are set as a pair. The birthday fields end
        // in 4 while its category number is 3.
        loader.arrayimg4 = Thumbnails("0", "4", "3", "2", "1");
        loader.i4 = 5;
        app.Game.Prefs.SetInt(PPs.PPsBdayThemeDwn + "3", 1);
        app.Game.Prefs.SetInt(PPs.PPsBdayThemeDwn + "2", 7);

        app.Host.Click("CanvCategory/Panel/btnBday");
        app.Host.Step();

        Assert.True(app.IsOpen(CanvasNames.Theme));
        Assert.False(app.IsOpen(CanvasNames.Category));
        Assert.Equal(("Birthday", 3), (UICategory.selectCatstring, UICategory.selectCategory));
        var tiles = Tiles(app);
        Assert.Equal(["0", "4", "3", "2", "1"], tiles.Select(TileName));
        Assert.Equal([false, true, false, false, false], tiles.Select(t => t.GetChild(2).ActiveSelf));
        var icons = tiles.Select(t => t.FindChild("loadImg")!.GetComponentInChildren<Icon>()!.Kind).ToList();
        Assert.Equal([IconKind.Download, IconKind.Download, IconKind.Play, IconKind.Download, IconKind.Download], icons);
        Assert.Equal("Birthday", app.Game.Find("CanvTheme")!.GetChild(0).GetComponent<UITheme>()!.txtTitle!.Value);
    }

    /// <summary>
    /// Three pictures are given but "x1" is no theme number: it is skipped with a warning, leaving
    /// the two that the count announces.
    /// </summary>
    [Fact]
    public void Personality_is_the_title_of_the_professional_list_and_rebuilding_leaves_one_set()
    {
        using var app = OnCategories();
        var loader = Loader(app);
        loader.arrayimg3 = Thumbnails("0", "x1", "1");
        loader.i3 = 2;
        var category = Category(app);
        category.btnprofsClick();
        // The click has already built the list. Building it again must replace the tiles; adding
        // to them would give 0, 1, 0, 1.
        category.objTheme!.SetProfessinalData(2);
        app.Host.Step();

        Assert.Equal("Professional", UICategory.selectCatstring);
        Assert.Equal("Personality", category.objTheme.txtTitle!.Value);
        Assert.Equal(["0", "1"], Tiles(app).Select(TileName));
        Assert.Contains(app.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'x1'"));
    }

    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, false, 1)]
    public void Festival_is_coming_soon_without_themes(int count, bool comingSoon, int tiles)
    {
        using var app = OnCategories();
        var loader = Loader(app);
        // A count of 0 gives an empty array and 1 gives the single name "0", so one theme is
        // already enough to hide the message.
        loader.arrayimg7 = Thumbnails(Enumerable.Range(0, count).Select(i => i.ToString()).ToArray());
        loader.i7 = count;
        app.Host.Click("CanvCategory/Panel/btnfestival");
        app.Host.Step();
        var theme = app.Game.Find("CanvTheme")!.GetChild(0).GetComponent<UITheme>()!;
        Assert.Equal(comingSoon, theme.txtcomingsoon!.Owner.ActiveSelf);
        Assert.Equal("Festival", theme.txtTitle!.Value);
        Assert.Equal(tiles, Tiles(app).Count);
    }

    [Fact]
    public void A_tile_opens_the_preview_with_network_and_the_no_internet_message_without()
    {
        using var app = OnCategories();
        var loader = Loader(app);
        loader.arrayimg2 = Thumbnails("0", "1");
        loader.i2 = 2;
        app.Host.Click("CanvCategory/Panel/btnLove");
        app.Host.Step();

        // The network goes away after the list is open, so the check has to happen at the click on
        // the tile.
        app.Host.Network.IsReachable = false;
        app.Host.Click(Tiles(app)[1]);
        Assert.True(app.IsOpen(CanvasNames.InternetMsg));
        Assert.True(app.IsOpen(CanvasNames.Theme));
        // The message is closed by hand and not through its own buttons, so the time scale is set
        // back to running here too.
        ScreenCanvas.Close(app.Game, CanvasNames.InternetMsg);
        app.Game.Time.TimeScale = 1;

        app.Host.Network.IsReachable = true;
        app.Host.Click(Tiles(app)[1]);
        Assert.True(app.IsOpen(CanvasNames.Preview));
        Assert.False(app.IsOpen(CanvasNames.Theme));
        Assert.Equal(1, Wishreel.App.Preview.PreviewScript.themeNo);
    }

    /// <summary>
    /// The slider value counts the bundles that are in. Six of seven keeps the screen open, seven
    /// under the overlay does too, and seven with the overlay gone leads to the main menu.
    /// </summary>
    [Fact]
    public void Back_key_leaves_the_categories_only_when_all_thumbnails_are_in_and_the_overlay_is_gone()
    {
        using var app = OnCategories();
        var category = Category(app);
        category.sldslider!.Value = 6;
        app.Host.PressKey(Key.Escape);
        Assert.True(app.IsOpen(CanvasNames.Category));

        category.sldslider.Value = 7;
        ScreenCanvas.Open(app.Game, CanvasNames.Touch);
        app.Host.PressKey(Key.Escape);
        Assert.True(app.IsOpen(CanvasNames.Category));

        ScreenCanvas.Close(app.Game, CanvasNames.Touch);
        app.Host.PressKey(Key.Escape);
        Assert.False(app.IsOpen(CanvasNames.Category));
        Assert.True(app.IsOpen(CanvasNames.MainMenu));
        Assert.True(UICategory.isBackFromCat);
        Assert.False(app.Game.QuitRequested);
    }

    [Fact]
    public void The_theme_list_back_returns_to_the_categories_and_an_aborted_load_rebuilds_it()
    {
        using var app = OnCategories();
        var loader = Loader(app);
        loader.arrayimg1 = Thumbnails("0", "1");
        loader.i1 = 2;
        app.Host.Click("CanvCategory/Panel/btnLatest");
        app.Host.Step();
        app.Host.PressKey(Key.Escape);
        Assert.True(UITheme.isUIThemeSel);
        Assert.True(app.IsOpen(CanvasNames.Category));
        Assert.False(app.IsOpen(CanvasNames.Theme));

        // The key is written after the first list was built. The play icon on theme 1 at the end
        // can therefore come just from a rebuild.
        app.Game.Prefs.SetInt(PPs.PPsInvitThemeDwn + "1", 1);
        // Sets the static flags by hand, as an aborted load would leave them. Opening the theme
        // screen has to act on them and clear both, or the next opening would take them for its
        // own.
        UILoading.isLoadingExit = true;
        UICategory.isBackFromCat = true;
        ScreenCanvas.Open(app.Game, CanvasNames.Theme);
        app.Host.Step();
        Assert.False(UILoading.isLoadingExit);
        Assert.False(UICategory.isBackFromCat);
        Assert.Equal(2, Tiles(app).Count);
        Assert.Equal(IconKind.Play, Tiles(app)[1].FindChild("loadImg")!.GetComponentInChildren<Icon>()!.Kind);
    }
}
