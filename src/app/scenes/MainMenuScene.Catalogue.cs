/*
 * Builds the object trees for the start-up loading bar, the category grid, the new-themes and
 * error dialogs and the tutorial, and hands their widgets to the components that drive them.
 * Catalogue creates one Assetbundle2 and one Assetbundleimg, gives both the same buttons, slider
 * and message line, and passes the first to UpdateDialog and ErrorScreen, whose buttons call its
 * methods. AddTouchPanels needs that same Assetbundleimg, which CatalogueScreens carries out, so
 * it has to run after Catalogue. Card titles, button names, gradients and button fields are
 * matched by category index alone, 0 to 6.
 */
using Wishreel.App.Catalogue;
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Scenes;

/// <summary>The catalogue's parts of the main-menu scene: start-up loaders, the category screen, the update dialog and the error screen.</summary>
public static partial class MainMenuScene
{
    /// <summary>
    /// The position is the category index, shared with CategoryButtonNames and Palette.Categories,
    /// so a reorder has to be made in all three and in Catalogue's assignments. Titles and object
    /// names differ: index 2 shows "Personality" on btnRomentic.
    /// </summary>
    private static readonly (string Title, IconKind Icon)[] CategoryCards =
    [
        ("Invitation", IconKind.Star), ("Love", IconKind.Heart), ("Personality", IconKind.Photo), ("Birthday", IconKind.Music),
        ("Kids", IconKind.Play), ("Emotional", IconKind.Heart), ("Festival", IconKind.Star),
    ];

    /// <summary>The catalogue's screens, built together because they refer to each other.</summary>
    private sealed record CatalogueScreens(SceneObject Category, SceneObject Dialog, SceneObject Error, Assetbundle2 Check, Assetbundleimg Thumbnails);

    /// <summary>
    /// The remote-configuration handler and the (disabled) help-bundle loader as top-level
    /// objects, so they keep running while the menu's panel is closed; their loading bar,
    /// texts and messages go on the menu panel.
    /// </summary>
    private static IEnumerable<SceneObject> StartupLoaders(UIMainmenu menu, SceneObject menuPanel)
    {
        // As an iterator, this method does nothing until it is enumerated; its first step builds
        // the group and adds it to menuPanel, so dropping the result leaves the menu without a
        // loading bar. By then menu must hold Startbtn, btnSetting and btnhowtouse, because the
        // loader below takes their values once.
        var group = Node("StartupLoading").Place(Pin.Bottom, 0, 470, 760, 150);
        var slider = ProgressSlider("LoadingSlider", 2);
        group.Add(slider.Band(top: false, 24, 24));
        var loadingText = Label("LoadingText", "Getting your themes ready…", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyBoldFace).Band(top: true, 0, 48);
        group.Add(loadingText);
        // welcome and spaceMsg share one band, 40 to 100 below the group's top, and notice
        // overlaps it, so these three start inactive and loadingText is the one text visible at
        // first.
        var welcome = Label("txtMsg", "Tap Start to make a video", TypeScale.Body, Palette.InkSecondary, TypeScale.BodyBoldFace).Band(top: true, 40, 60).Inactive();
        group.Add(welcome);
        var spaceMsg = Label("txtSpaceMsg", "", TypeScale.Body, Palette.Danger, TypeScale.BodyBoldFace).Band(top: true, 40, 60).Inactive();
        group.Add(spaceMsg);
        var notice = Label("txtMsg1", "", TypeScale.Caption, Palette.InkSecondary).Band(top: false, 60, 40).Inactive();
        group.Add(notice);
        menuPanel.Add(group);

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
        };
        var loaderObject = new SceneObject("refOfAssetbundle").With(loader);
        // The slider and loading text are shared with the loader, but txtMsg is not: the handler
        // gets the welcome line, the loader the red spaceMsg.
        var handler = new UIHandler { loadingsldObj = slider, loadingTxt = loadingText, txtMsg = welcome, refOfAssetbundle = loaderObject };
        yield return new SceneObject("UIHandler").With(handler);
        yield return loaderObject;
    }

    private static CatalogueScreens Catalogue()
    {
        var check = new Assetbundle2();
        var thumbnails = new Assetbundleimg { Enabled = false };
        var back = new PlaceholderScreen { returnTo = CanvasNames.MainMenu };
        var panel = Node("Panel").With(back, check, thumbnails);
        // The check is given the object that carries the thumbnails component, which is also its
        // own panel.
        check.assetbundleImg = panel;
        panel.Add(Backdrop());
        var bar = Node("TopBar").Band(top: true, 0, 200);
        bar.Add(IconButton("btnBack", IconKind.Back, back.onclickBack, 120).Place(Pin.Left, 48, -10, 120, 120));
        bar.Add(Label("Title", "Pick an occasion", TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace).Fill(left: 200, right: 200));
        panel.Add(bar);

        var grid = Node("Cards").Fill(left: 48, bottom: 200, right: 48, top: 220);
        var buttons = new SceneObject[CatalogueCategories.Count];
        for (int k = 0; k < CatalogueCategories.Count; k++)
        {
            buttons[k] = CategoryCard(k);
            // Two columns filled row by row, with the seventh card centred alone. An x of ±252
            // leaves a gap of 32 between cards 472 wide, and the row step of 372 is the height of
            // 340 plus the same gap. Card 5 is row 2, column 1, so (252, -744); card 6 is row 3,
            // so (0, -1116). The offsets are negative because y points up and the pin is the top
            // edge.
            int row = k / 2, col = k % 2;
            float x = k == 6 ? 0 : (col == 0 ? -252 : 252);
            grid.Add(buttons[k].Place(Pin.Top, x, -row * 372, 472, 340));
        }
        panel.Add(grid);

        var progress = Node("Progress").Place(Pin.Bottom, 0, 80, 760, 100);
        var slider = ProgressSlider("sldLoading", 7);
        progress.Add(slider.Band(top: false, 16, 24));
        var spaceMsg = Label("txtMsg", "", TypeScale.Body, Palette.Danger, TypeScale.BodyBoldFace).Band(top: true, 0, 56).Inactive();
        progress.Add(spaceMsg);
        panel.Add(progress);

        // Both components get the same seven objects in index order, so the loop above must have
        // made at least seven. A swapped index would still compile and leave a field pointing at
        // another category's card.
        check.btnLatest = thumbnails.btnLatest = buttons[0];
        check.btnLove = thumbnails.btnLove = buttons[1];
        check.btnRomentic = thumbnails.btnRomentic = buttons[2];
        check.btnBday = thumbnails.btnBday = buttons[3];
        check.btnkids = thumbnails.btnkids = buttons[4];
        check.btnemotional = thumbnails.btnemotional = buttons[5];
        check.btnfestival = thumbnails.btnfestival = buttons[6];
        // One slider and one message line serve both components, so whichever writes last decides
        // what they show.
        check.sldLoading = thumbnails.sldLoading = slider.GetComponent<Slider>();
        check.txtMsg = thumbnails.txtMsg = spaceMsg;

        var dialog = UpdateDialog(check);
        var error = ErrorScreen(check);
        return new CatalogueScreens(ScreenCanvas(CanvasNames.Category, 10, panel), dialog, error, check, thumbnails);
    }

    /// <summary>The touch overlay's progress and animated panels, which the thumbnail loader switches.</summary>
    private static void AddTouchPanels(SceneObject touchCanvas, Assetbundleimg thumbnails)
    {
        // Relies on ScreenCanvas adding the panel as the canvas's first child; with anything else
        // at position 0 the cards would land in the wrong object.
        var overlay = touchCanvas.GetChild(0);
        var progress = Card("panelOfSlider", 48).Place(Pin.Top, 0, -260, 860, 220).Inactive();
        progress.Add(Glyph("Icon", IconKind.Download, Palette.Secondary, 64, 7).Place(Pin.Left, 72, 0, 64, 64));
        progress.Add(Label("Text", "Downloading themes…", TypeScale.CardTitle, Palette.Ink, TypeScale.TitleFace, TextAnchor.MiddleLeft).Fill(left: 170, right: 48));
        progress.Add(Label("Hint", "This happens once; later visits are quick.", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.LowerLeft).Fill(left: 170, bottom: 24, right: 48));
        // Has the same pin, offset and size as the progress card, so one can take the other's
        // place; active together they would overlap.
        var done = Card("panelOfAnim", 48).Place(Pin.Top, 0, -260, 860, 220).Inactive();
        done.Add(Glyph("Icon", IconKind.Check, Palette.Success, 64, 8).Place(Pin.Left, 72, 0, 64, 64));
        done.Add(Label("Text", "Your themes are ready", TypeScale.CardTitle, Palette.Ink, TypeScale.TitleFace, TextAnchor.MiddleLeft).Fill(left: 170, right: 48));
        done.Add(Label("Hint", "Tap anywhere to choose one.", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.LowerLeft).Fill(left: 170, bottom: 24, right: 48));
        overlay.Add(progress);
        overlay.Add(done);
        thumbnails.panelOfSlider = progress;
        thumbnails.panelOfAnim = done;
    }

    private static SceneObject CategoryCard(int k)
    {
        // Palette.Categories has seven entries, so a k outside 0 to 6 throws here, before anything
        // is built.
        var (from, to) = Palette.Categories[k];
        var (title, icon) = CategoryCards[k];
        // The index travels on the component, so onclickCategory needs no argument and can be
        // bound the same way for each card.
        var card = new CategoryCardButton { categoryIndex = k };
        var image = new Image { Color = from, GradientTo = to, CornerRadius = 40, ShadowBlur = 32, ShadowColor = from.WithAlpha(0.3f) };
        var button = new Button { TargetGraphic = image, PressedTint = new Color(0.9f, 0.88f, 0.9f) };
        button.OnClick.Add(card.onclickCategory);
        var obj = Node(CategoryButtonNames[k]).With(image, button, card);
        var badge = Box("Badge", Palette.Surface.WithAlpha(0.25f), 56).Place(Pin.TopLeft, 36, -36, 112, 112);
        badge.Add(Glyph("Icon", icon, Palette.Surface, 60, 7));
        obj.Add(badge);
        // The insets leave the title a box 104 high at the foot of a 340 card (340 - 200 - 36),
        // clear of the badge, which ends 148 below the top.
        obj.Add(Label("Title", title, TypeScale.CardTitle, Palette.Surface, TypeScale.TitleFace, TextAnchor.LowerLeft).Fill(left: 40, bottom: 36, right: 24, top: 200));
        return obj;
    }

    private static readonly string[] CategoryButtonNames = ["btnLatest", "btnLove", "btnRomentic", "btnBday", "btnkids", "btnemotional", "btnfestival"];

    /// <summary>"New themes" with Yes and No; the message line is the check's txtThemeUpdate.</summary>
    private static SceneObject UpdateDialog(Assetbundle2 check)
    {
        // Dialog stacks its actions upwards from the last one, so btnNo lies 64 above the card's
        // bottom and btnYes at 224.
        var panel = Dialog("Panel", "New themes!", "New Theme available…", 900, IconKind.Star,
            Button("btnYes", "Yes, get them", check.OnclickYesbtn, icon: IconKind.Download),
            Button("btnNo", "Not now", check.onclickNobtn, ButtonKind.Tinted));
        // The path depends on the names Dialog gives its children. If either is renamed, the
        // null-conditional leaves txtThemeUpdate null without an exception.
        check.txtThemeUpdate = panel.FindChild("Card/Body")?.GetComponent<Text>();
        return ScreenCanvas(CanvasNames.Dialog, 90, panel);
    }

    /// <summary>The catalogue could not be read: an explanation and the only way out.</summary>
    private static SceneObject ErrorScreen(Assetbundle2 check)
    {
        var panel = Dialog("Panel", "Themes unavailable",
            "We couldn't read the theme catalogue from the server. Please try again later.",
            820, IconKind.Wifi, Button("btnExit", "Close Wishreel", check.btnExit));
        // Dialog paints each badge coral to yellow, so the warning colours are set afterwards,
        // found by path. If the path stops matching, the badge just keeps the standard colours.
        if (panel.FindChild("Card/Badge")?.GetComponent<Image>() is { } badge)
        {
            badge.Color = Palette.Danger;
            badge.GradientTo = Color.Hex("#FF8A7A");
        }
        return ScreenCanvas(CanvasNames.Error, 100, panel);
    }

    /// <summary>
    /// The tutorial's screen: its panel, tagged "howtouse", receives the tutorial panel from the
    /// help bundle as its first child; the close button stays on top of the pages.
    /// </summary>
    private static SceneObject TutorialScreen()
    {
        var back = new PlaceholderScreen { returnTo = CanvasNames.MainMenu };
        var panel = Node("Panel").Tagged("howtouse").With(back);
        panel.Add(IconButton("btnClose", IconKind.Close, back.onclickBack, 120).Place(Pin.TopRight, -48, -48, 120, 120));
        return ScreenCanvas(CanvasNames.HowToUse, 40, panel);
    }

    /// <summary>A display-only progress bar: a rounded track and a gradient fill driven by the slider's value.</summary>
    private static SceneObject ProgressSlider(string name, float max)
    {
        var obj = Node(name).With(new Image { Color = Palette.DisabledSurface, CornerRadius = 12, RaycastTarget = false });
        var fillArea = Node("Fill Area").Fill();
        var fill = Node("Fill").Fill().With(new Image { Color = Palette.Secondary, GradientTo = Palette.Primary, CornerRadius = 12, RaycastTarget = false });
        fillArea.Add(fill);
        obj.Add(fillArea);
        // Added last because it needs the fill's Rect. Interactable is off and neither image takes
        // raycasts, so the bar shows progress without being dragged or catching clicks. Values run
        // from 0 to max: with the start-up bar's max of 2, a value of 1 is half way.
        obj.AddComponent(new Slider { FillRect = fill.Rect, MinValue = 0, MaxValue = max, Interactable = false });
        return obj;
    }
}
