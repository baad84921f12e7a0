/*
 * Builds the panels of the menu's dialogs, its splash screen and its app sheet as object trees,
 * which each builder returns for the caller to place. Where a button needs a handler, the
 * component with that handler is made first, because the button takes its method as a delegate,
 * and is attached to an object of the tree afterwards. The terms dialog differs in that its accept
 * button calls a menu component the caller passes in. StorePanel gets its rows from AppRow, and
 * they share its one UIAppstore.
 */
using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Shell;

public static partial class MainMenuLayout
{
    internal static SceneObject Terms(UIMainmenu menu)
    {
        // The address is copied when the dialog is built, so AppLinks.Load has to run earlier; a
        // link replaced later doesn't reach this button.
        var links = new LinkButton { url = AppLinks.TermsOfUse };
        var read = Button("btnReadTerms", "Read the terms", links.onclickOpenLink, ButtonKind.Tinted).With(links);
        var accept = Button("btnAccept", "Accept and continue", menu.OnClickAccept);
        return Dialog("Panel", "Welcome to Wishreel",
            "Before you make your first video, please read and accept our terms of use and privacy policy.",
            860, IconKind.Heart, read, accept);
    }

    internal static SceneObject RateUs()
    {
        // One component serves both buttons. It has to exist before the dialog, whose buttons take
        // its methods, and goes on the finished panel at the end.
        var rate = new UIRateUs();
        var panel = Dialog("Panel", "Enjoying Wishreel?",
            "If you like making videos with us, a quick rating helps others find the app.",
            860, IconKind.Star,
            Button("btnRateus", "Rate us", rate.onClickRateus, icon: IconKind.Star),
            Button("btnNotNow", "Not now", rate.OnclickNotNow, ButtonKind.Tinted));
        return panel.With(rate);
    }

    internal static SceneObject Thanks()
    {
        var panel = Node("Panel").With(new UIThanks { duration = 2 });
        panel.Add(Backdrop());
        var badge = Box("Badge", Palette.Primary, 110, Palette.Accent, shadow: 36).Place(Pin.Center, 0, 220, 220, 220);
        badge.Add(Glyph("Heart", IconKind.Heart, Palette.Surface, 110, 9));
        panel.Add(badge);
        panel.Add(Label("Title", "Thank you!", TypeScale.Hero, Palette.Ink, TypeScale.TitleFace).Place(Pin.Center, 0, -20, 960, 180));
        panel.Add(Label("Body", "See you at the next celebration.", 40, Palette.InkSecondary).Place(Pin.Center, 0, -150, 960, 64));
        return panel;
    }

    /// <summary>
    /// Logo, wordmark and tagline sit in a group of their own, handed out through cover, so a
    /// caller can act on them while the backdrop stays. The cover is already in the returned panel
    /// and must not be added again.
    /// </summary>
    internal static SceneObject Splash(out SceneObject cover)
    {
        var panel = Node("Panel");
        panel.Add(Backdrop());
        cover = Node("Cover").Fill();
        cover.Add(Brand.Logo("Logo").Place(Pin.Center, 0, 170, 240, 240));
        cover.Add(Label("Wordmark", "Wishreel", TypeScale.Hero, Palette.Ink, TypeScale.TitleFace).Place(Pin.Center, 0, -60, 900, 190));
        cover.Add(Label("Tagline", "Greeting videos from your photos", TypeScale.Body, Palette.InkSecondary).Place(Pin.Center, 0, -170, 900, 60));
        panel.Add(cover);
        return panel;
    }

    /// <summary>A bottom sheet listing our other apps; each row's button opens its store page.</summary>
    internal static SceneObject StorePanel()
    {
        var store = new UIAppstore();
        var panel = Node("Panel").With(store);
        panel.Add(Scrim());
        // The sheet reaches 56 below the screen's bottom edge, as much as its corner radius, so
        // only the top corners look round; 1124 of its 1180 units stay visible.
        var sheet = Card("Sheet", 56).Band(top: false, -56, 1180);
        panel.Add(sheet);
        sheet.Add(Box("Grabber", Palette.DisabledInk, 6).Place(Pin.Top, 0, -28, 120, 12));
        sheet.Add(Label("Title", "More from us", TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace, TextAnchor.MiddleLeft).Band(top: true, 72, 90, 72));
        sheet.Add(IconButton("btnBack", IconKind.Close, store.onclickBack, 112).Place(Pin.TopRight, -56, -60, 112, 112));
        (string Name, string About, string Package, int Palette, IconKind Icon)[] apps =
        [
            ("Collage Studio", "Photo grids and frames", "com.vandrel.collage", 0, IconKind.Photo),
            ("Party Cards", "Invitations in a minute", "com.vandrel.cards", 3, IconKind.Star),
            ("Tune Trim", "Ringtones from your songs", "com.vandrel.tunes", 4, IconKind.Music),
        ];
        for (int i = 0; i < apps.Length; i++)
        {
            // Rows are 200 high with a step of 230, leaving gaps of 30: they start at 220, 450 and
            // 680, and the last ends at 880. A fourth would end at 1110, just inside the visible
            // 1124.
            var (name, about, package, palette, icon) = apps[i];
            sheet.Add(AppRow($"App{i}", name, about, package, palette, icon, store).Band(top: true, 220 + i * 230, 200, 56));
        }
        return panel;
    }

    private static SceneObject AppRow(string objectName, string title, string about, string package, int palette, IconKind icon, UIAppstore store)
    {
        var row = Box(objectName, Palette.SurfaceTinted, 36);
        // The palette argument is an index into Palette.Categories, whose colour pair makes the
        // tile's gradient, so it must stay within that array.
        var (from, to) = Palette.Categories[palette];
        var tile = Box("Icon", from, 36, to).Place(Pin.Left, 28, 0, 144, 144);
        tile.Add(Glyph("Glyph", icon, Palette.Surface, 72, 7));
        row.Add(tile);
        row.Add(Label("Name", title, TypeScale.CardTitle, Palette.Ink, TypeScale.TitleFace, TextAnchor.LowerLeft).Place(Pin.Left, 204, 28, 440, 56));
        row.Add(Label("About", about, TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.UpperLeft).Place(Pin.Left, 204, -30, 440, 44));
        var link = new StoreAppButton { packageNM = package, store = store };
        row.Add(Button("btnGet", "Get", link.onclickredirectToPlaystore, ButtonKind.Outlined, height: 120).Place(Pin.Right, -28, 0, 200, 120).With(link));
        return row;
    }
}
