/*
 * Builds the touch overlay that opens together with the category screen, the no-internet dialog
 * and the splash controller. Each method returns an object that already carries the component
 * running it. TouchOverlay does the most: it lays out a full-size tap area with a card over it,
 * then fills the fields of its UITouchCanv and hands the progress slider to the caller as well.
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
    /// <summary>
    /// Over the category screen while thumbnails download: the message, a progress panel or a
    /// ready panel (each with its text at child 2), three hints; a tap anywhere dismisses it.
    /// </summary>
    internal static SceneObject TouchOverlay(out Slider thumbnailSlider)
    {
        // Made before the tree because the tap button below binds to its handler.
        var touch = new UITouchCanv();
        var panel = Node("Panel").With(touch);
        var image = new Image { Color = Palette.Scrim, RaycastTarget = true };
        // White tints leave the scrim's colour unchanged under a press or a pointer, so the
        // full-size button doesn't flicker when tapped.
        var button = new Button { TargetGraphic = image, PressedTint = Color.White, HighlightedTint = Color.White };
        button.OnClick.Add(touch.OnclickTouch);
        panel.Add(Node("Touch").Fill().With(image, button));

        var card = Box("Card", Palette.Surface, 48, shadow: 32).Place(Pin.Bottom, 0, 160, 920, 760);
        panel.Add(card);
        var message = Label("txtMsg", UITouchCanv.Downloading, TypeScale.CardTitle, Palette.Ink, TypeScale.TitleFace).Band(top: true, 56, 64, 48);
        card.Add(message);

        // Takes the same band as panelOfAnim below (150 down, 250 high, inset 64), so the two are
        // meant to show one at a time. The icon, track and text must keep this order for the text
        // to stay child 2.
        var sliderPanel = Node("panelOfSlider").Band(top: true, 150, 250, 64);
        sliderPanel.Add(Glyph("Icon", IconKind.Download, Palette.Secondary, 64, 7).Place(Pin.Top, 0, 0, 64, 64));
        var track = Box("sldLoad", Palette.DisabledSurface, 14).Band(top: true, 100, 28);
        var fill = Node("Fill").With(new Image { Color = Palette.Secondary, GradientTo = Palette.Primary, CornerRadius = 14, RaycastTarget = false });
        track.Add(fill);
        // Counts in whole steps from 0 to 7, so a value of 3 fills three sevenths of the track. It
        // isn't interactable, so its value changes through code and not by dragging.
        var slider = track.AddComponent(new Slider { MinValue = 0, MaxValue = 7, WholeNumbers = true, Interactable = false, FillRect = fill.Rect });
        fill.Fill();
        sliderPanel.Add(track);
        sliderPanel.Add(Label("Text", "Fetching the newest themes for every category", TypeScale.Caption, Palette.InkSecondary).Band(top: true, 160, 80));
        card.Add(sliderPanel);

        var animPanel = Node("panelOfAnim").Band(top: true, 150, 250, 64);
        var check = Box("Badge", Palette.Success, 48).Place(Pin.Top, 0, 0, 96, 96);
        check.Add(Glyph("Check", IconKind.Check, Palette.Surface, 56, 8));
        animPanel.Add(check);
        animPanel.Add(Box("Ring", Palette.Success.WithAlpha(0.18f), 70).Place(Pin.Top, 0, 20, 140, 140));
        animPanel.Add(Label("Text", "All set! Tap anywhere to browse", TypeScale.Body, Palette.InkSecondary, TypeScale.BodyBoldFace).Band(top: true, 150, 80));
        // Each round of 1.2 s grows the ring from 0.7 to 1.25 while its alpha falls from 0.5 to 0.
        // The jump back to the small size therefore comes when the ring is invisible.
        animPanel.With(new AnimationPlayer
        {
            DefaultClip = new AnimationClip("Pulse",
            [
                new ScaleTrack("Ring", new(0, new(0.7f, 0.7f, 1)), new(1.2f, new(1.25f, 1.25f, 1), Easing.EaseOut)),
                new AlphaTrack("Ring", new(0, 0.5f), new(1.2f, 0f, Easing.EaseOut)),
            ]),
            PlayOnEnable = true,
            Wrap = WrapMode.Loop,
        });
        // Hidden until the ready state; PlayOnEnable starts the pulse when the panel is shown.
        card.Add(animPanel.Inactive());

        (string Text, IconKind Icon)[] hints = [("Pick a theme", IconKind.Star), ("Add photos", IconKind.Photo), ("Save & share", IconKind.Share)];
        var hintImages = new List<SceneObject>();
        for (int i = 0; i < hints.Length; i++)
        {
            // Takes every second palette entry, 0, 2 and 4, so a fourth hint would need an entry
            // 6.
            var (from, to) = Palette.Categories[i * 2];
            // Centres three tiles: i = 0, 1, 2 gives x = -270, 0, 270, and a width of 220 leaves
            // gaps of 50. Another number of hints needs a different offset than i - 1.
            var tile = Box($"Hint{i}", from, 32, to).Place(Pin.Bottom, (i - 1) * 270, 120, 220, 150);
            tile.Add(Glyph("Icon", hints[i].Icon, Palette.Surface, 60, 7).Place(Pin.Top, 0, -24, 60, 60));
            tile.Add(Label("Text", hints[i].Text, TypeScale.Caption, Palette.Surface, TypeScale.BodyBoldFace).Band(top: false, 14, 44));
            card.Add(tile);
            hintImages.Add(tile);
        }
        card.Add(Label("Tip", "Tap anywhere to continue", TypeScale.Caption, Palette.InkSecondary.WithAlpha(0.8f)).Band(top: false, 36, 44).With(new BlinkEffect { isBlinking = true, blinkInterval = 0.6f }));

        // The card lies over the Touch image, so its graphics must let taps through for "tap
        // anywhere" to hold. This runs after the last child is added, and includes inactive
        // objects because panelOfAnim is still hidden.
        foreach (var img in card.GetComponentsInChildren<Graphic>(includeInactive: true))
            img.RaycastTarget = false;

        // The component and the caller share this one slider, so a value set through either
        // reference moves the same bar.
        touch.sldLoad = slider;
        thumbnailSlider = slider;
        touch.panelOfSlider = sliderPanel;
        touch.panelOfAnim = animPanel;
        touch.txtMsg = message;
        touch.s1 = hintImages.ToArray();
        return panel;
    }

    internal static SceneObject InternetMessage()
    {
        // Created first so that the button can bind to OnClickExit, then attached to the finished
        // dialog. Its OnCreated stops scaled time, and the exit handler restores it before
        // quitting.
        var ui = new UIInternetConnection();
        return Dialog("Panel", "No internet connection",
            "Wishreel needs the internet to fetch its themes. Check your connection and open the app again.",
            780, IconKind.Wifi,
            Button("btnExit", "Close Wishreel", ui.OnClickExit)).With(ui);
    }

    /// <summary>
    /// The cover is only referenced by the component and isn't made a child here, so its place in
    /// the scene stays the caller's business.
    /// </summary>
    internal static SceneObject SplashController(SceneObject cover) =>
        new SceneObject("SplashScreen").With(new UISplash { duration = 2, imgImage = cover });
}
