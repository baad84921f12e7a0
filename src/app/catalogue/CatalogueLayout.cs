/*
 * Builds the object trees of the start-up loading area, the category screen, the theme list, the
 * update dialog and the error screen, and wires the components on them to each other. Catalogue
 * ties the category side together: CategoryScreen makes the cards and the disabled thumbnail
 * loader, then the catalogue check joins that loader on the same object and receives the same
 * slider, message line and retry notice. Category arrays here run in category index order, and
 * parts are found again by object name, so names and order are part of the contract. Optional
 * messages and templates are built inactive and handed over by reference.
 */
using UIAddons;
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Catalogue;

public static class CatalogueLayout
{
    /// <summary>
    /// Indexed by category, 0 to 6, with btnLatest standing for category 0. The names are used to
    /// create the cards and again in FindChild, and their order must match the field assignments in
    /// Catalogue and CategoryScreen.
    /// </summary>
    private static readonly string[] CategoryButtonNames = ["btnLatest", "btnLove", "btnRomentic", "btnBday", "btnkids", "btnemotional", "btnfestival"];
    /// <summary>
    /// Indexed by category like the names; CategoryCard reads an entry for each card, so a new
    /// category needs one here and in the blurbs too.
    /// </summary>
    private static readonly IconKind[] CategoryIcons = [IconKind.Text, IconKind.Heart, IconKind.Check, IconKind.Star, IconKind.Play, IconKind.Music, IconKind.Photo];
    private static readonly string[] CategoryBlurbs =
    [
        "Weddings, parties, save the dates", "For the one you love", "Congratulate and thank colleagues",
        "Make their day", "Little stars and big adventures", "Thank you, miss you, remember", "Lights, snow and fireworks",
    ];

    /// <summary>
    /// The remote-configuration handler and the (disabled) help-bundle loader as top-level
    /// objects, so they keep running while the menu's panel is closed; their loading bar,
    /// texts and messages go on the menu panel.
    /// </summary>
    internal static IEnumerable<SceneObject> StartupLoaders(UIMainmenu menu, SceneObject menuPanel)
    {
        // The method is an iterator: nothing is built or added to menuPanel until the caller
        // enumerates the result, and enumerating it twice would add a second set of bars and
        // messages. The caller should walk it once and keep the two objects.
        var group = Node("StartupLoading").Place(Pin.Bottom, 0, 72, 720, 112);
        var slider = ProgressSlider("LoadingSlider", 2);
        group.Add(slider.Band(top: false, 24, 24));
        var loadingText = Label("LoadingText", "Getting your themes ready…", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyBoldFace).Band(top: true, 0, 48);
        group.Add(loadingText);
        // Shares its band with txtSpaceMsg below, so the two would overlap if both were shown;
        // both start inactive.
        var welcome = Label("txtMsg", "Tap Start to make a video", TypeScale.Body, Palette.InkSecondary, TypeScale.BodyBoldFace).Band(top: true, 40, 60).Inactive();
        group.Add(welcome);
        var spaceMsg = Label("txtSpaceMsg", "", TypeScale.Body, Palette.Danger, TypeScale.BodyBoldFace).Band(top: true, 40, 60).Inactive();
        group.Add(spaceMsg);
        var notice = Label("txtMsg1", "", TypeScale.Caption, Palette.InkSecondary).Band(top: false, 60, 40).Inactive();
        group.Add(notice);
        menuPanel.Add(group);
        // The notice is a sibling of the loading group, not a child, so it can appear while that
        // group is hidden. It also receives the group as its loading object.
        var problem = RetryNoticePanel(menu, group);
        menuPanel.Add(problem.Owner);

        // Starts disabled. The handler below gets this loader's object as refOfAssetbundle, and
        // both work on the same bar, loading text and notice.
        var loader = new AssetBundle1
        {
            Enabled = false,
            loadingSlider = slider.GetComponent<Slider>(),
            loadingsldObj = slider,
            loadingTxt = loadingText,
            btnStart = menu.Startbtn,
            btnsetting = menu.btnSetting?.Owner,
            txtMsg = spaceMsg,
            btnhowtouse = menu.btnhowtouse,
            txtMsg1 = notice,
            problem = problem,
        };
        var loaderObject = new SceneObject("refOfAssetbundle").With(loader);
        var handler = new UIHandler { loadingsldObj = slider, loadingTxt = loadingText, txtMsg = welcome, refOfAssetbundle = loaderObject, problem = problem };
        yield return new SceneObject("UIHandler").With(handler);
        yield return loaderObject;
    }

    /// <summary>Below Start, in place of the loading bar: what failed, and a button to try again.</summary>
    private static RetryNotice RetryNoticePanel(UIMainmenu menu, SceneObject loading) =>
        RetryNoticeAtBottom(new RetryNotice { btnStart = menu.Startbtn, btnsetting = menu.btnSetting?.Owner, loadingObjects = [loading] });

    /// <summary>A notice's line and its "Try again" along the bottom of a screen, hidden until needed.</summary>
    private static RetryNotice RetryNoticeAtBottom(RetryNotice notice)
    {
        // Puts the notice component on a new panel, so callers reach the panel through
        // notice.Owner and must add it to their screen. Fields particular to a screen are filled
        // in by the caller beforehand; this method supplies the panel, the text and the button.
        var panel = Node("RetryNotice").Place(Pin.Bottom, 0, 20, 940, 240).With(notice);
        var text = Label("txtProblem", "", TypeScale.Body, Palette.Danger, TypeScale.BodyBoldFace).Band(top: true, 28, 96, 40);
        panel.Add(text);
        panel.Add(Button("btnRetry", "Try again", notice.onclickRetry, ButtonKind.Tinted, IconKind.Download, height: 112).Place(Pin.Bottom, 0, 8, 460, 112));
        notice.panel = panel;
        notice.txtProblem = text.GetComponent<Text>();
        // Hidden last, once the text and button are in place, so the screen opens without it.
        panel.SetActive(false);
        return notice;
    }

    /// <summary>The catalogue's screens, built together because they refer to each other.</summary>
    internal sealed record CatalogueScreens(SceneObject Category, SceneObject Dialog, SceneObject Error, Assetbundle2 Check, Assetbundleimg Thumbnails);

    /// <summary>
    /// The category screen with the catalogue check and the thumbnail loader on it, the update
    /// dialog and the error screen. The thumbnail loader drives the touch overlay's slider and panels.
    /// </summary>
    internal static CatalogueScreens Catalogue(UICategory category, UITheme theme, Slider thumbnailSlider, UITouchCanv touch)
    {
        // Must come first: it creates the thumbnail loader and the object holding it, which the
        // steps below extend.
        var panel = CategoryScreen(category, theme, thumbnailSlider, out var thumbnails);
        var check = new Assetbundle2();
        var holder = thumbnails.Owner;
        // The check and the loader sit on one object because StartThumbnails finds the loader with
        // GetComponent on assetbundleImg. The loader was built disabled, so the check runs alone
        // at first.
        holder.AddComponent(check);
        check.assetbundleImg = holder;
        var spaceMsg = Label("txtMsg", "", TypeScale.Body, Palette.Danger, TypeScale.BodyBoldFace).Place(Pin.Bottom, 0, 60, 960, 60).Inactive();
        panel.Add(spaceMsg);
        // Resolves the cards by name, in category order, for the check to switch on or off.
        var buttons = CategoryButtonNames.Select(n => panel.FindChild(n)).ToArray();
        (check.btnLatest, check.btnLove, check.btnRomentic, check.btnBday, check.btnkids, check.btnemotional, check.btnfestival) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6]);
        // The check and the loader get the same slider and both set its maximum to 7.
        check.sldLoading = thumbnailSlider;
        // One line serves both for the low-space message, since the loader repeats the check's
        // space test before it downloads.
        check.txtMsg = thumbnails.txtMsg = spaceMsg;
        thumbnails.panelOfSlider = touch.panelOfSlider;
        thumbnails.panelOfAnim = touch.panelOfAnim;
        // One notice for two failures: an unreadable manifest from the check, and failed thumbnail
        // bundles from the loader. The loader works only after the check has passed, so the two do
        // not compete for it.
        var notice = RetryNoticeAtBottom(new RetryNotice());
        panel.Add(notice.Owner);
        thumbnails.problem = check.problem = notice;
        var dialog = UpdateDialog(check);
        var error = ErrorScreen();
        return new CatalogueScreens(ScreenCanvas(CanvasNames.Category, 10, panel), dialog, error, check, thumbnails);
    }

    /// <summary>The category screen: seven illustrated gradient cards in two columns, the last one wide.</summary>
    private static SceneObject CategoryScreen(UICategory category, UITheme theme, Slider thumbnailSlider, out Assetbundleimg loader)
    {
        // The screen's controller gets its slider and the theme list before the panel is built,
        // since the panel carries it and the cards call its click handlers.
        category.sldslider = thumbnailSlider;
        category.objTheme = theme;
        var panel = Node("Panel").With(category);
        panel.Add(Backdrop());
        panel.Add(TopBar("Choose an occasion", category.onclickBack));

        var counts = new ThemeCounts();
        panel.With(counts);
        // Click handlers in category order; entry i goes to card i, so this list must stay in step
        // with CategoryButtonNames.
        Action[] open = [category.btninvitationClick, category.btnloveClick, category.btnprofsClick, category.btnbdayClick, category.btnkidsClick, category.btnemotionalClick, category.btnfestivalClick];
        for (int i = 0; i < Categories.Count; i++)
        {
            // The seventh card has no neighbour, so it spans both columns: 984 = 476 + 32 + 476.
            bool wide = i == Categories.Count - 1;
            float x = wide || i % 2 == 0 ? 48 : 556;
            // Integer division gives the row and 372 is the card height of 340 plus a gap of 32.
            // Card 3 is in row 1 at x 556, y 604; card 6 is in row 3 at x 48, y 1348. Place takes
            // y upwards, hence the minus sign below.
            float y = 232 + (i / 2) * 372;
            var card = CategoryCard(CategoryButtonNames[i], i, open[i], wide).Place(Pin.TopLeft, x, -y, wide ? 984 : 476, 340);
            panel.Add(card);
            // The path must match the names given in CategoryCard. A missing child or renamed box
            // fails here, while the screen is being built.
            counts.counters[i] = card.FindChild("Count/Number")!.GetComponent<RollingTextEffect>();
        }

        // Disabled so that it does not fetch before the check has decided; StartThumbnails enables
        // it.
        loader = new Assetbundleimg { Enabled = false, sldLoading = thumbnailSlider };
        var holder = Node("AssetbundleImg").With(loader);
        panel.Add(holder);
        // The category screen and the theme list both keep the loader's object, from which the
        // thumbnail arrays can be reached.
        category.objAssetbundleImg = holder;
        theme.objAssetbundleImg = holder;
        theme.catScript = category;
        // The loader makes Buttons[k] usable when bundle k has arrived, so a swapped name here
        // would unlock the wrong card.
        var buttons = CategoryButtonNames.Select(n => panel.FindChild(n)).ToArray();
        (loader.btnLatest, loader.btnLove, loader.btnRomentic, loader.btnBday, loader.btnkids, loader.btnemotional, loader.btnfestival) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6]);
        return panel;
    }

    /// <summary>
    /// Builds one card whose gradient image is both its background and its button's target. The
    /// index selects colours, icon, title and blurb, so it must be a valid category index; wide
    /// enlarges the icon and gives the blurb more room.
    /// </summary>
    private static SceneObject CategoryCard(string name, int index, Action onClick, bool wide)
    {
        var (from, to) = Palette.Categories[index];
        var image = new Image { Color = from, GradientTo = to, CornerRadius = 40, ShadowBlur = 32, ShadowColor = from.WithAlpha(0.3f) };
        var button = new Button { TargetGraphic = image, PressedTint = new Color(0.9f, 0.9f, 0.92f) };
        button.OnClick.Add(onClick);
        var card = Node(name).With(image, button);
        card.Add(Box("Bubble", Palette.Surface.WithAlpha(0.16f), 100).Place(Pin.TopRight, -12, -12, 200, 200));
        card.Add(Box("Dot", Palette.Surface.WithAlpha(0.22f), 20).Place(Pin.TopRight, -190, -40, 40, 40));
        card.Add(Glyph("Glyph", CategoryIcons[index], Palette.Surface, wide ? 132 : 112, 9).Place(Pin.TopRight, wide ? -80 : -44, -48, 120, 120));
        var info = Categories.All[index];
        card.Add(Label("Title", info.ListTitle, 56, Palette.Surface, TypeScale.TitleFace, TextAnchor.LowerLeft).Place(Pin.BottomLeft, 40, 92, 420, 80));
        var count = Box("Count", Palette.Surface.WithAlpha(0.24f), 26).Place(Pin.TopLeft, 32, -32, 168, 52);
        // Shows "New" beside "themes" until a count is put in. RollingTextEffect has to sit on
        // this label because CategoryScreen fetches it from "Count/Number".
        count.Add(Label("Number", "New", TypeScale.Caption, Palette.Surface, TypeScale.BodyBoldFace, TextAnchor.MiddleRight).Place(Pin.Left, 14, 0, 54, 44).With(new RollingTextEffect()));
        count.Add(Label("Unit", "themes", TypeScale.Caption, Palette.Surface, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Place(Pin.Left, 76, 0, 90, 44));
        card.Add(count);
        card.Add(Label("Blurb", CategoryBlurbs[index], TypeScale.Caption, Palette.Surface.WithAlpha(0.9f), TypeScale.BodyBoldFace, TextAnchor.UpperLeft).Place(Pin.BottomLeft, 40, 28, wide ? 700 : 400, 64));
        // Leaves the background as the sole graphic that receives touches, so labels and
        // decorations cannot take a tap meant for the card. Run it after the last child is added,
        // or later children keep their own setting.
        foreach (var g in card.GetComponentsInChildren<Graphic>(includeInactive: true))
            g.RaycastTarget = g == image;
        return card;
    }

    /// <summary>The theme list: a scrolling two-column grid of 9:16 tiles under a title bar.</summary>
    internal static SceneObject ThemeScreen(UITheme theme)
    {
        var panel = Node("Panel").With(theme);
        panel.Add(Backdrop());
        var bar = TopBar("Themes", theme.OnclickBack);
        panel.Add(bar);
        // The controller keeps the title text so that the heading can change from "Themes".
        theme.txtTitle = bar.FindChild("Title")!.GetComponent<Text>();

        // Starts 210 from the top, just below the 200-high bar, and clips the tiles to its area.
        // The transparent image still receives touches, which lets a drag that begins in a gap
        // between tiles scroll the list.
        var viewport = Node("Viewport").Fill(left: 0, bottom: 0, right: 0, top: 210).With(new RectMask(), new Image { Color = Color.Clear, RaycastTarget = true });
        // Two 476-wide cells, a 32 gap and 48 on either side add up to 1080. 476 by 846 is 9:16,
        // as in ThemeTileTemplate, so change both together. FitHeight lets the content grow with
        // its rows.
        var content = Node("Content").Tagged(Tags.LayOut).With(new GridLayout
        {
            ColumnCount = 2,
            CellSize = new(476, 846),
            Spacing = new(32, 40),
            Padding = new(48, 24, 48, 120),
            FitHeight = true,
        });
        // Anchored across the viewport's top edge with a top pivot, so added rows extend the
        // content downwards and the list opens at its first row. A width delta of 0 means exactly
        // as wide as the viewport; 900 is the height before the grid fits it.
        var cr = content.Rect!;
        cr.AnchorMin = new(0, 1);
        cr.AnchorMax = new(1, 1);
        cr.Pivot = new(0.5f, 1);
        cr.SizeDelta = new(0, 900);
        viewport.Add(content);
        var scroll = new ScrollRect { Content = cr, Viewport = viewport.Rect, Vertical = true };
        panel.Add(viewport.With(scroll));
        theme.scroll = scroll;

        // Occupies the same centre spot as the empty hint below, so just one of them should be
        // shown at a time; both start inactive.
        var soon = Label("txtcomingsoon", "New festival themes are on their way. Check back soon!", 44, Palette.InkSecondary, TypeScale.TitleFace).Place(Pin.Center, 0, -40, 860, 240);
        var (from, to) = Palette.Categories[6];
        var soonBadge = Box("Badge", from, 90, to, shadow: 30).Place(Pin.Top, 0, 200, 180, 180);
        // The badge is a child of the label, so showing or hiding the label takes it along.
        soonBadge.Add(Glyph("Star", IconKind.Star, Palette.Surface, 90, 8));
        soon.Add(soonBadge);
        panel.Add(soon.Inactive());
        theme.txtcomingsoon = soon.GetComponent<Text>();

        // Handed over as an object, while the coming-soon message is handed over as its Text
        // component.
        var empty = Label("EmptyHint", "No themes here yet. New ones arrive with the next catalogue update.", 40, Palette.InkSecondary, TypeScale.TitleFace).Place(Pin.Center, 0, -40, 860, 200);
        var emptyBadge = Box("Badge", Palette.Secondary, 90, Palette.Categories[0].To, shadow: 30).Place(Pin.Top, 0, 200, 180, 180);
        emptyBadge.Add(Glyph("Icon", IconKind.Photo, Palette.Surface, 90, 8));
        empty.Add(emptyBadge);
        panel.Add(empty.Inactive());
        theme.emptyHint = empty;

        // An inactive holder, so the two badges are not drawn here; they exist so that the
        // controller can take their Image components.
        var icons = Node("Icons").Inactive();
        icons.Add(Badge("downSprt", IconKind.Download, Palette.Secondary));
        icons.Add(Badge("playSprt", IconKind.Play, Palette.Primary));
        panel.Add(icons);
        theme.downSprt = icons.FindChild("downSprt")!.GetComponent<Image>();
        theme.playSprt = icons.FindChild("playSprt")!.GetComponent<Image>();

        // The tile is inactive and serves as a pattern, so it does not appear as a tile of its
        // own.
        var tile = ThemeTileTemplate();
        panel.Add(tile);
        theme.GamePack = tile;
        return panel;
    }

    /// <summary>A tile: the thumbnail (cover), a shade, the "loadImg" badge and, at child 2, the NEW ribbon.</summary>
    private static SceneObject ThemeTileTemplate()
    {
        var image = new Image { Color = Color.White, Cover = true, CornerRadius = 36, ShadowBlur = 28 };
        var tile = Node("GamePack").Place(Pin.TopLeft, 0, 0, 476, 846).With(image, new Button { TargetGraphic = image, PressedTint = new Color(0.9f, 0.9f, 0.9f) });
        // Fades from clear to 45% ink over the lowest 260 units, behind the badge because it is
        // added first.
        tile.Add(Node("Shade").Band(top: false, 0, 260).With(new Image { Color = Palette.Ink.WithAlpha(0f), GradientTo = Palette.Ink.WithAlpha(0.45f), CornerRadius = 36, RaycastTarget = false }));
        // Badge centres itself by default; this second Place moves it to the corner.
        var badge = Badge("loadImg", IconKind.Download, Palette.Secondary).Place(Pin.BottomRight, -28, 28, 112, 112);
        tile.Add(badge);
        var ribbon = Box("Latest", Palette.Accent, 24, shadow: 16).Place(Pin.TopLeft, 24, -24, 150, 64);
        ribbon.Add(Label("Text", "NEW", 32, Palette.Ink, TypeScale.TitleFace));
        // The order of the three additions gives the ribbon child index 2. Inserting something
        // ahead of it would shift that index.
        tile.Add(ribbon.Inactive());
        // Taps anywhere on the tile must reach its button, so the shade, badge and ribbon stop
        // receiving touches, the inactive ribbon included.
        foreach (var g in tile.GetComponentsInChildren<Graphic>(includeInactive: true))
            g.RaycastTarget = g == image;
        return tile.Inactive();
    }

    /// <summary>
    /// A radius of 56 on a 112 square makes a disc, with the icon in the given colour on top. The
    /// Image on the returned object is the disc, not the icon.
    /// </summary>
    private static SceneObject Badge(string name, IconKind icon, Color color)
    {
        var badge = Node(name).Place(Pin.Center, 0, 0, 112, 112).With(new Image { Color = Palette.Surface, CornerRadius = 56, ShadowBlur = 18, RaycastTarget = false });
        badge.Add(Glyph("Icon", icon, color, 52, 7));
        return badge;
    }

    /// <summary>
    /// The button ends at 168 (48 + 120), so a 200 inset keeps the title clear of it, and the same
    /// inset on the right keeps the title centred. ThemeScreen finds the label by the name "Title".
    /// </summary>
    private static SceneObject TopBar(string title, Action back)
    {
        var bar = Node("TopBar").Band(top: true, 0, 200);
        bar.Add(IconButton("btnBack", IconKind.Back, back, 120).Place(Pin.Left, 48, -10, 120, 120));
        bar.Add(Label("Title", title, TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace).Fill(left: 200, right: 200));
        return bar;
    }

    /// <summary>"New themes" with Yes and No; the message line is the check's txtThemeUpdate.</summary>
    private static SceneObject UpdateDialog(Assetbundle2 check)
    {
        // The buttons call the check directly, so the check must exist before the dialog is built.
        // The opening message is a default that CheckCatalogue replaces before it opens the
        // dialog.
        var panel = Dialog("Panel", "New themes!", "New Theme available…", 900, IconKind.Star,
            Button("btnYes", "Yes, get them", check.OnclickYesbtn, icon: IconKind.Download),
            Button("btnNo", "Not now", check.onclickNobtn, ButtonKind.Tinted));
        // If the dialog has no "Card/Body" text the field stays null, and the check then opens the
        // dialog with its default line.
        check.txtThemeUpdate = panel.FindChild("Card/Body")?.GetComponent<Text>();
        return ScreenCanvas(CanvasNames.Dialog, 90, panel);
    }

    /// <summary>The catalogue could not be read: an explanation and the only way out.</summary>
    private static SceneObject ErrorScreen()
    {
        // Created before the panel because the button needs its handler, then attached to that
        // same panel.
        var exit = new UIErrrorExit();
        var panel = Dialog("Panel", "Themes unavailable",
            "We couldn't read the theme catalogue from the server. Please try again later.",
            820, IconKind.Wifi, Button("btnExit", "Close Wishreel", exit.OnclickExit)).With(exit);
        // Recolours the dialog's badge to the danger gradient; without a badge the screen is
        // simply left as built.
        if (panel.FindChild("Card/Badge")?.GetComponent<Image>() is { } badge)
        {
            badge.Color = Palette.Danger;
            badge.GradientTo = Color.Hex("#FF8A7A");
        }
        return ScreenCanvas(CanvasNames.Error, 100, panel);
    }

    /// <summary>A display-only progress bar: a rounded track and a gradient fill driven by the slider's value.</summary>
    private static SceneObject ProgressSlider(string name, float max)
    {
        // Neither the track nor the fill receives touches and the slider is not interactable, so
        // only code moves it.
        var obj = Node(name).With(new Image { Color = Palette.DisabledSurface, CornerRadius = 12, RaycastTarget = false });
        var fillArea = Node("Fill Area").Fill();
        var fill = Node("Fill").Fill().With(new Image { Color = Palette.Secondary, GradientTo = Palette.Primary, CornerRadius = 12, RaycastTarget = false });
        fillArea.Add(fill);
        obj.Add(fillArea);
        // Added last because it needs the fill's rectangle. The fill follows the value between 0
        // and max: with a max of 2, a value of 1 fills half the track.
        obj.AddComponent(new Slider { FillRect = fill.Rect, MinValue = 0, MaxValue = max, Interactable = false });
        return obj;
    }
}
