/*
 * Builds the settings screen and joins its widgets to the components that react to them: UISetting
 * on the panel, and UIAccountRow with FBscript on the account card. SettingsScreen creates
 * UISetting first, because the back button, quality card, link rows and both dialogs bind its
 * methods or fill its fields. It then stacks the cards downwards with a running y and adds the
 * dialogs last. The small builders below return unplaced rows or cards, and their callers position
 * them.
 */
using System.Reflection;
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.App.Social;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Settings;

public static class SettingsLayout
{
    /// <summary>
    /// Leaves a margin of 48 on each side of the 1080-wide reference size.
    /// </summary>
    private const float SettingsCardWidth = 984;

    /// <summary>
    /// Settings as a card list on the tinted background: the quality card with its two options,
    /// then the rows for the tutorial and the outside pages, the version at the foot; the two
    /// quality dialogs sit over it.
    /// </summary>
    internal static SceneObject SettingsScreen()
    {
        var ui = new UISetting { imgchecked = RadioMarks.Checked, imgunchecked = RadioMarks.Unchecked };
        var panel = Node("Panel").With(ui);
        panel.Add(Backdrop());
        var bar = Node("TopBar").Band(top: true, 0, 200);
        bar.Add(IconButton("btnBack", IconKind.Back, ui.OnClickBack, 120).Place(Pin.Left, 48, -10, 120, 120));
        bar.Add(Label("Title", "Settings", TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace).Fill(left: 200, right: 200));
        panel.Add(bar);

        // Distance from the panel's top to the next card, negated when placed because y points up.
        // It starts 24 under the 200-high bar and grows by each card's height plus 32: account at
        // 224, quality at 452, links at 1044. A height changed in one Place call must also be
        // changed in the addition after it.
        float y = 224;
        panel.Add(AccountCard().Place(Pin.Top, 0, -y, SettingsCardWidth, 196));
        y += 196 + 32;
        panel.Add(QualityCard(ui).Place(Pin.Top, 0, -y, SettingsCardWidth, 560));
        y += 560 + 32;

        (string Name, string Title, IconKind Icon, int Colour, Action OnClick)[] rows =
        [
            ("btnHowToUse", "How to use", IconKind.Help, 0, ui.btnOnClickHowToUse),
            ("btnRateus", "Rate us", IconKind.Star, 3, ui.btnOnClickRateus),
            ("btnMoreApps", "More apps", IconKind.Store, 4, ui.btnOnclickMoreApp),
            ("btnTerms", "Terms of use", IconKind.Text, 2, ui.btnOnclicktermsofUse),
            ("btnPrivacy", "Privacy policy", IconKind.Check, 5, ui.btnOnclickPrivacyPolicy),
        ];
        const float rowHeight = 136;
        // The extra 32 is a padding of 16 above the first row and below the last; five rows give 5
        // * 136 + 32 = 712.
        var list = Card("Links").Place(Pin.Top, 0, -y, SettingsCardWidth, rows.Length * rowHeight + 32);
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, title, icon, colour, onClick) = rows[i];
            list.Add(LinkRow(name, title, icon, colour, onClick).Band(top: true, 16 + i * rowHeight, rowHeight, 16));
            // The divider sits on the top edge of its row, at 288 for row 2, and is added after
            // the row so that the row's own background does not cover it. The first row has none.
            if (i > 0)
                list.Add(Box("Divider" + i, Palette.DisabledSurface).Band(top: true, 16 + i * rowHeight, 3, 40));
        }
        panel.Add(list);

        panel.Add(Label("Version", $"Wishreel {AppVersion}", TypeScale.Caption, Palette.InkSecondary.WithAlpha(0.8f)).Place(Pin.Bottom, 0, 56, 900, 44));

        // Both dialogs name their buttons btnOk and btnClose, so only the parent panel tells them
        // apart. UISetting keeps the panels in its fields, as they start inactive and have to be
        // switched on later.
        ui.panelOfSd = QualityDialog("panelOfSd", "Make SD videos?",
            "HD is recommended for this computer. SD videos are smaller and quicker to share, but less sharp.",
            Button("btnOk", "Use SD", ui.onclickOkbtnOfSD), Button("btnClose", "Keep HD", ui.OnclickCloseOfSD, ButtonKind.Tinted));
        ui.panelOfHD = QualityDialog("panelOfHD", "Make HD videos?",
            "SD is recommended for this computer. HD videos are sharper, but take longer to make and need more memory.",
            Button("btnOk", "Use HD", ui.onclickOkbtnOfHD), Button("btnClose", "Keep SD", ui.OnclickCloseOfHD, ButtonKind.Tinted));
        panel.Children(ui.panelOfSd, ui.panelOfHD);
        return ScreenCanvas(CanvasNames.Setting, 40, panel);
    }

    /// <summary>
    /// The account card: the profile picture (a placeholder until known), the name or the login
    /// code, the status line, and Log in or Log out.
    /// </summary>
    private static SceneObject AccountCard()
    {
        // Created empty and filled by the tuple assignment at the end, once the widgets exist.
        // Name, note and status are all Text there, so two swapped entries would compile and show
        // the wrong line.
        var row = new UIAccountRow();
        var social = new FBscript();
        var card = Card("Account").With(row, social);
        var frame = Box("Picture", Palette.Primary, 64, Palette.Accent).Place(Pin.Left, 32, 0, 128, 128);
        var placeholder = Glyph("Placeholder", IconKind.Heart, Palette.Surface, 60, 7);
        frame.Add(placeholder);
        // Fills the frame over the placeholder. The Image component is disabled, not the object,
        // so the heart shows until the Image is enabled.
        var picture = Node("imgPicture").Fill().With(new Image { CornerRadius = 64, RaycastTarget = false, Enabled = false });
        frame.Add(picture);
        card.Add(frame);
        var name = Label("txtName", UIAccountRow.LoggedOutName, TypeScale.CardTitle, Palette.Ink, TypeScale.TitleFace, TextAnchor.LowerLeft).Place(Pin.Left, 192, 24, 480, 60);
        var status = Label("txtStatus", FacebookManager.NotLoggedIn, TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.UpperLeft).Place(Pin.Left, 192, -30, 500, 44).With(new SocialStatusLabel());
        // Shares its top edge with the status line (-44 + 36 and -30 + 22 are both -8), so the two
        // would print over each other; the note's Text therefore starts disabled.
        var note = Label("txtNote", "", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.UpperLeft).Place(Pin.Left, 192, -44, 500, 72);
        note.GetComponent<Text>()!.Enabled = false;
        card.Children(name, status, note);
        // Log in and Log out occupy the same spot, so one must be inactive whenever the other is
        // active; the card starts logged out. Height is passed as well as placed because Button
        // derives its corner radius from it, here 60.
        var login = Button("btnLogin", "Log in", social.FBlogin, ButtonKind.Outlined, height: 120).Place(Pin.Right, -32, 0, 236, 120);
        var logout = Button("btnLogout", "Log out", row.OnClickLogOut, ButtonKind.Tinted, height: 120).Place(Pin.Right, -32, 0, 236, 120).Inactive();
        card.Children(login, logout);
        (row.txtName, row.txtNote, row.txtStatus, row.imgPicture, row.placeholder, row.btnLogin, row.btnLogout) =
            (name.GetComponent<Text>(), note.GetComponent<Text>(), status.GetComponent<Text>(), picture.GetComponent<Image>(), placeholder, login, logout);
        return card;
    }

    /// <summary>"Video quality" with the SD and HD options; each option is a whole-row button with its mark.</summary>
    private static SceneObject QualityCard(UISetting ui)
    {
        var card = Card("Quality");
        card.Add(Label("Title", "Video quality", TypeScale.CardTitle, Palette.Ink, TypeScale.TitleFace, TextAnchor.MiddleLeft).Band(top: true, 40, 64, 56));
        card.Add(Label("About", "Used for every video you save", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.MiddleLeft).Band(top: true, 106, 44, 56));
        // The out arguments write the mark and label straight into UISetting, which works only
        // while those members are fields, not properties. SD goes with the members named 512 and
        // HD with those named 1024, so the names do not match the sizes shown.
        card.Add(QualityOption("btnSD", "SD", "540 × 960 · smaller files, quicker to make", ui.Onclick512imagesize, out ui.img512Size, out ui.txtsd).Band(top: true, 180, 164, 32));
        card.Add(QualityOption("btnHD", "HD", "1080 × 1920 · the sharpest picture", ui.Onclick1024imagesize, out ui.img1024size, out ui.txthd).Band(top: true, 364, 164, 32));
        return card;
    }

    /// <summary>
    /// Returns the row and hands out its mark and label objects. Both options start with the
    /// unchecked mark, so the current choice is not shown until something sets the sprite.
    /// </summary>
    private static SceneObject QualityOption(string name, string label, string detail, Action onClick, out SceneObject? mark, out SceneObject? text)
    {
        var image = new Image { Color = Palette.SurfaceTinted, CornerRadius = 36 };
        var button = new Button { TargetGraphic = image, PressedTint = new Color(0.92f, 0.9f, 0.96f) };
        button.OnClick.Add(onClick);
        var row = Node(name).With(image, button);
        mark = Node("Mark").Place(Pin.Left, 36, 0, 72, 72).With(new Image { Sprite = RadioMarks.Unchecked, RaycastTarget = false });
        text = Label("Label", label, TypeScale.CardTitle, Palette.Ink, TypeScale.ButtonFace, TextAnchor.LowerLeft).Place(Pin.Left, 144, 22, 720, 60);
        row.Add(mark);
        row.Add(text);
        row.Add(Label("Detail", detail, TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.UpperLeft).Place(Pin.Left, 144, -30, 720, 44));
        return row;
    }

    /// <summary>A list row: a coloured icon tile, the title and a chevron; the whole row is the button.</summary>
    private static SceneObject LinkRow(string name, string title, IconKind icon, int colour, Action onClick)
    {
        var image = new Image { Color = Palette.Surface, CornerRadius = 28 };
        var button = new Button { TargetGraphic = image, PressedTint = new Color(0.92f, 0.9f, 0.96f) };
        button.OnClick.Add(onClick);
        var row = Node(name).With(image, button);
        // colour is an index into the category gradients, 0 to 6, and not a colour value; 3 gives
        // "Rate us" the orange to yellow pair. Other values throw.
        var (from, to) = Palette.Categories[colour];
        var tile = Box("Icon", from, 26, to).Place(Pin.Left, 24, 0, 88, 88);
        tile.Add(Glyph("Glyph", icon, Palette.Surface, 48, 6));
        row.Add(tile);
        row.Add(Label("Title", title, TypeScale.Body, Palette.Ink, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Place(Pin.Left, 144, 0, 640, 60));
        row.Add(Glyph("Chevron", IconKind.Next, Palette.InkSecondary.WithAlpha(0.7f), 44, 6).Place(Pin.Right, -32, 0, 44, 44));
        return row;
    }

    /// <summary>
    /// Dialog does not size its outer panel, and this one goes inside the settings panel and not
    /// through ScreenCanvas, so Fill is needed for the scrim to cover the screen. close is passed
    /// last and so lies lowest.
    /// </summary>
    private static SceneObject QualityDialog(string name, string title, string body, SceneObject ok, SceneObject close) =>
        Dialog(name, title, body, 900, IconKind.Settings, ok, close).Fill().Inactive();

    /// <summary>
    /// Cuts the build metadata after a plus sign: "2.3.0+abc" becomes "2.3.0", and a version
    /// without one stays whole. If the attribute is missing, the whole chain yields null and "1.0"
    /// is used. Evaluated once, when the class is initialised.
    /// </summary>
    private static string AppVersion { get; } =
        typeof(UISetting).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0";
}
