/*
 * Builds the main menu panel as a tree of scene objects and wires it to the UIMainmenu component
 * that runs it. MainMenu calls the private builders for the decorations, sample cards, Start
 * button, progress strip and toast, then hands the objects the component needs to its fields.
 * StartAnimation finds its targets by name path, such as "Cards/CardLeft", so an object that is
 * renamed or moved to another parent must be changed there too. The clip plays when UIMainmenu
 * handles a Start press.
 */
using UIAddons;
using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Shell;

public static partial class MainMenuLayout
{
    /// <param name="draftsRow">The drafts row, made from the sample cards and the Start button it moves.</param>
    internal static SceneObject MainMenu(UIMainmenu menu, Func<SceneObject, SceneObject, SceneObject> draftsRow)
    {
        // The component sits on the panel itself, so its Owner is this panel and
        // Owner.SetActive(false) hides the whole menu.
        var panel = Node("Panel").With(menu);
        panel.Add(Backdrop());
        panel.Add(Decorations());
        panel.Add(Brand.Logo("Logo").Place(Pin.Top, 0, -150, 220, 220));
        panel.Add(Label("Wordmark", "Wishreel", TypeScale.Hero, Palette.Ink, TypeScale.TitleFace).Place(Pin.Top, 0, -395, 960, 180));
        panel.Add(Label("Tagline", "Turn your photos into greeting videos", 40, Palette.InkSecondary).Place(Pin.Top, 0, -572, 960, 64));
        var samples = SampleCards();
        panel.Add(samples);

        var start = StartButton(menu);
        panel.Add(start);
        panel.Add(StartProgress());
        panel.Add(draftsRow(samples, start));

        var settings = IconButton("btnSetting", IconKind.Settings, menu.OnclickSetting, caption: "Settings").Place(Pin.Bottom, -300, 290, 148, 148);
        // Built with the other two although UIMainmenu hides it each time the menu is enabled,
        // which leaves the middle place between x -300 and 300 empty.
        var howto = IconButton("btnhowtouse", IconKind.Help, menu.onclickhowtouse, caption: "How to use").Place(Pin.Bottom, 0, 290, 148, 148);
        var store = IconButton("btnAppstore", IconKind.Store, menu.onclickOpenAppstore, caption: "More apps").Place(Pin.Bottom, 300, 290, 148, 148);
        panel.Children(settings, howto, store);
        panel.Add(Label("Footer", "Made for every celebration", TypeScale.Caption, Palette.InkSecondary.WithAlpha(0.7f)).Place(Pin.Bottom, 0, 24, 900, 40));

        var toast = NoInternetToast("ToastMsgObj");
        panel.Add(toast);

        // The timeline belongs on the panel because the clip's paths start there. Rewinding on
        // enable matters when the user comes back after a Start: the clip ends with the cards
        // fanned out, the footer off and the bar full. Its length of 4 s matches
        // UIMainmenu.StartWait, but nothing links the two numbers, so change them together.
        panel.With(new Timeline { Clip = StartAnimation(), RewindOnEnable = true });

        // UIMainmenu checks these fields for null and skips the step when one is missing, so a
        // forgotten assignment shows up as a button or effect that does nothing, not as an error.
        menu.ToastMsgObj = toast;
        // OnClickStartbutton looks for the Timeline on this object, so it must be the one that
        // carries it.
        menu.ObjTimeline = panel;
        menu.Startbtn = start;
        menu.btnhowtouse = howto;
        // The menu switches Interactable on this one, so it needs the Button component; the other
        // fields take the object, to show, hide or move it.
        menu.btnSetting = settings.GetComponent<Button>();
        return panel;
    }

    /// <summary>The Start pill; its first child is the sparkle badge the menu tilts once.</summary>
    private static SceneObject StartButton(UIMainmenu menu)
    {
        // The radius of 84 is half the height of 168 set below, which makes the ends fully round;
        // change both together.
        var image = new Image { Color = Palette.Primary, GradientTo = Color.Hex("#FF7A6B"), CornerRadius = 84, ShadowBlur = 40, ShadowColor = Palette.Primary.WithAlpha(0.35f), ShadowOffsetY = -14 };
        var button = new Button { TargetGraphic = image, PressedTint = new Color(0.88f, 0.86f, 0.88f) };
        button.OnClick.Add(menu.OnClickStartbutton);
        var start = Node("Startbtn").With(image, button, new PopEffect(), new PopInOnShow());
        var r = start.Rect!;
        // Both anchors share one point, so SizeDelta is the full size and a zero AnchoredPosition
        // means centred, 30% of the way up the panel. ResetStartButton relies on that zero as the
        // resting place.
        r.AnchorMin = r.AnchorMax = new System.Numerics.Vector2(0.5f, 0.3f);
        r.SizeDelta = new System.Numerics.Vector2(640, 168);

        var sparkle = Box("Sparkle", Palette.Accent, 30, shadow: 16).Place(Pin.TopRight, 26, 30, 96, 96);
        sparkle.Add(Glyph("Star", IconKind.Star, Palette.Surface, 54, 6));
        // Must be added before the icon and the label: UIMainmenu tilts GetChild(0), whatever that
        // is.
        start.Add(sparkle);
        start.Add(Glyph("Icon", IconKind.Play, Palette.Surface, 56, 8).Place(Pin.Center, -92, 0, 56, 56));
        start.Add(Label("Label", "Start", 64, Palette.Surface, TypeScale.TitleFace).Place(Pin.Center, 36, 4, 240, 120));
        return start;
    }

    /// <summary>Shown while the Start wait runs: progress for the four seconds before the categories.</summary>
    private static SceneObject StartProgress()
    {
        // Starts both inactive and transparent. The clip activates it at 0.05 s, holds alpha at 0
        // until 0.2 s and reaches 1 at 0.5 s, so it fades in without a flash.
        var group = Node("StartProgress").Place(Pin.Bottom, 0, 56, 720, 110).With(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        group.Add(Label("Caption", "Getting your themes ready…", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyBoldFace).Band(top: true, 0, 44));
        var track = Box("Track", Palette.DisabledSurface, 12).Band(top: false, 20, 24);
        // The clip drives FillAmount from 0 at 0.2 s to 1 at 3.9 s. The bar follows time alone and
        // measures no loading.
        track.Add(Node("Fill").Fill().With(new Image { Color = Palette.Secondary, GradientTo = Palette.Primary, CornerRadius = 12, Type = ImageType.Filled, FillAmount = 0, RaycastTarget = false }));
        group.Add(track);
        return group.Inactive();
    }

    /// <summary>
    /// The positions and angles of the side cards are repeated as the first keys in StartAnimation.
    /// If one is changed only here, the card jumps when Start is pressed.
    /// </summary>
    private static SceneObject SampleCards()
    {
        var cards = Node("Cards").Place(Pin.Center, 0, 30, 900, 520);
        cards.Add(SampleCard("CardLeft", 1, IconKind.Heart, "Love").Place(Pin.Center, -250, -20, 250, 420).Rotated(-12));
        cards.Add(SampleCard("CardRight", 6, IconKind.Star, "Festival").Place(Pin.Center, 250, -20, 250, 420).Rotated(12));
        // The side cards reach in to x = 125 on either side and this one out to 135, so they
        // overlap by about 10 units before the tilt. It is added after both.
        cards.Add(SampleCard("CardMiddle", 3, IconKind.Music, "Birthday").Place(Pin.Center, 0, 10, 270, 460));
        return cards;
    }

    /// <summary>
    /// The category is an index into Palette.Categories, whose pair of colours becomes the card's
    /// gradient. The calls above use 1, 6 and 3, so the palette needs at least seven entries.
    /// </summary>
    private static SceneObject SampleCard(string name, int category, IconKind icon, string title)
    {
        var (from, to) = Palette.Categories[category];
        var card = Box(name, from, 36, to, shadow: 30);
        card.Add(Box("Frame", Palette.Surface.WithAlpha(0.25f), 28).Place(Pin.Top, 0, -34, 190, 230));
        card.Add(Glyph("Glyph", icon, Palette.Surface, 100, 9).Place(Pin.Top, 0, -100, 100, 100));
        card.Add(Label("Title", title, 40, Palette.Surface, TypeScale.TitleFace).Place(Pin.Bottom, 0, 96, 240, 56));
        card.Add(Box("Bar", Palette.Surface.WithAlpha(0.55f), 6).Place(Pin.Bottom, 0, 56, 120, 12));
        return card;
    }

    private static SceneObject Decorations()
    {
        var d = Node("Decorations").Fill();
        (Color c, float x, float y, float w, float h, float a)[] pieces =
        [
            (Palette.Primary, 120, -120, 26, 64, 20), (Palette.Accent, 300, -70, 22, 22, 0), (Palette.Secondary, 860, -110, 24, 60, -25),
            (Palette.Success, 960, -300, 20, 20, 0), (Palette.Accent, 80, -420, 20, 52, 40), (Palette.Secondary, 180, -700, 18, 18, 0),
            (Palette.Primary, 1000, -560, 22, 56, -40), (Palette.Accent, 900, -820, 18, 18, 0), (Palette.Secondary, 70, -1020, 24, 58, 15),
            (Palette.Primary, 1010, -1100, 20, 20, 0), (Palette.Success, 140, -1260, 20, 48, -30), (Palette.Accent, 950, -1320, 22, 54, 28),
        ];
        // Numbers the pieces Confetti0 to Confetti11 in table order, so that sibling names stay
        // distinct.
        int i = 0;
        foreach (var (c, x, y, w, h, a) in pieces)
            d.Add(Confetti($"Confetti{i++}", c.WithAlpha(0.8f), x, y, w, h, a, Pin.TopLeft));
        // A radius of 300 on a square of 640 is just short of the 320 that would make a circle.
        // The offset pushes the glow partly past the corner, so only a part of it shows.
        d.Add(Box("GlowTop", Palette.Secondary.WithAlpha(0.08f), 300).Place(Pin.TopRight, 220, 180, 640, 640));
        d.Add(Box("GlowBottom", Palette.Primary.WithAlpha(0.07f), 360).Place(Pin.BottomLeft, -260, -200, 760, 760));
        return d;
    }

    /// <summary>
    /// Returned inactive. When the menu activates it, ToastMsgOff is enabled and starts its wait of
    /// 2.5 s, then hides the toast again, so the caller needs no timer.
    /// </summary>
    private static SceneObject NoInternetToast(string name)
    {
        var toast = Box(name, Palette.Ink.WithAlpha(0.92f), 56).Place(Pin.Bottom, 0, 470, 820, 112).With(new ToastMsgOff { giveMeLife_inSeconds = 2.5f });
        toast.Add(Glyph("Icon", IconKind.Wifi, Palette.Accent, 52).Place(Pin.Left, 70, 0, 52, 52));
        toast.Add(Label("Text", "No internet connection", TypeScale.Body, Palette.Surface, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Fill(left: 124, right: 40));
        return toast.Inactive();
    }

    /// <summary>Played by Start: the cards fan out and the progress fills over the four-second wait.</summary>
    private static AnimationClip StartAnimation() => new("StartAnimation",
    [
        new ScaleTrack("Startbtn", new(0, new(1, 1, 1)), new(0.12f, new(0.93f, 0.93f, 1), Easing.EaseOut), new(0.42f, new(1, 1, 1), Easing.BackOut)),
        new RotationTrack("Cards/CardLeft", new(0, new(0, 0, -12)), new(0.7f, new(0, 0, -22), Easing.BackOut)),
        new RotationTrack("Cards/CardRight", new(0, new(0, 0, 12)), new(0.7f, new(0, 0, 22), Easing.BackOut)),
        new AnchoredPositionTrack("Cards/CardLeft", new(0, new(-250, -20)), new(0.7f, new(-290, -40), Easing.BackOut)),
        new AnchoredPositionTrack("Cards/CardRight", new(0, new(250, -20)), new(0.7f, new(290, -40), Easing.BackOut)),
        new ScaleTrack("Cards/CardMiddle", new(0, new(1, 1, 1)), new(0.5f, new(1.08f, 1.08f, 1), Easing.BackOut), new(4f, new(1.08f, 1.08f, 1))),
        new ActiveTrack("StartProgress", new(0, false), new(0.05f, true)),
        new ActiveTrack("Footer", new(0, true), new(0.05f, false)),
        new AlphaTrack("StartProgress", new(0, 0), new(0.2f, 0), new(0.5f, 1, Easing.EaseOut)),
        new PropertyTrack("StartProgress/Track/Fill", nameof(Image), nameof(Image.FillAmount), new(0.2f, 0), new(3.9f, 1, Easing.EaseInOut)),
    ], length: 4f);
}
