/*
 * Builds the panel shown while a theme loads and sets only its starting look. The order of the
 * panel's children matters: scrim, card, then two overlays that belong to the panel, not to the
 * card. Since the overlays don't follow the card's layout, a change to the bar's place or size has
 * to be repeated in theirs.
 */
using UIAddons;
using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Shell;

public static partial class MainMenuLayout
{
    /// <summary>The theme loading screen over the preview: a card with a segmented bar the loader fills.</summary>
    internal static SceneObject LoadingScreen()
    {
        var panel = Node("Panel").With(new UILoading());
        panel.Add(Node("Scrim").Fill().With(new Image { Color = Palette.Ink.WithAlpha(0.72f), RaycastTarget = true }));
        var card = Card("Card", 48).Place(Pin.Center, 0, 0, 860, 520);
        panel.Add(card);
        var (from, to) = Palette.Categories[3];
        var badge = Box("Badge", from, 60, to, shadow: 24).Place(Pin.Top, 0, -56, 120, 120);
        badge.Add(Glyph("Icon", IconKind.Download, Palette.Surface, 60, 7));
        card.Add(badge);
        card.Add(Label("Title", "Getting your theme ready", TypeScale.CardTitle, Palette.Ink, TypeScale.TitleFace).Band(top: true, 200, 64, 48));

        // In the 520 high card the bar's middle is 296 + 20 = 316 below the top, or 260 - 316 =
        // -56 from the centre, which is the overlays' y. Its width is 860 - 2 * 80 = 700.
        var bar = Node("ProgressBar").Band(top: true, 296, 40, 80);
        var segments = Node("Segments").Fill();
        const int count = 10;
        for (int i = 0; i < count; i++)
        {
            var seg = Node($"Segment{i}").With(new Image { Color = Palette.DisabledSurface, CornerRadius = 12, RaycastTarget = false });
            var r = seg.Rect!;
            // Segment 3 spans 0.3 to 0.4 of the bar, less 5 units at each side, so neighbours
            // stand 10 apart. Without the float cast, integer division would make this anchor 0
            // throughout.
            r.AnchorMin = new(i / (float)count, 0);
            r.AnchorMax = new((i + 1) / (float)count, 1);
            r.OffsetMin = new(5, 0);
            r.OffsetMax = new(-5, 0);
            segments.Add(seg);
        }
        bar.Add(segments);
        bar.With(new Slider { MinValue = 0, MaxValue = 1, Interactable = false }, new CustomProgressBar { acitveColor = Palette.Secondary, inAcitveColor = Palette.DisabledSurface });
        card.Add(bar);
        card.Add(Label("Hint", "Press Esc to go back", TypeScale.Caption, Palette.InkSecondary).Band(top: false, 48, 44));

        // Children 2 and 3 lie over the bar: the theme loader shows the picture for themes opened
        // before and the fill for a first download.
        var opened = Box("ImgFill1", Palette.Surface, 20).Place(Pin.Center, 0, -56, 716, 56);
        opened.Add(Label("Text", "Opening your theme", TypeScale.Body, Palette.Secondary, TypeScale.BodyBoldFace).Fill());
        panel.Add(opened);
        // 690 is the bar's 700 less the outer segments' 5 unit insets. It starts empty and
        // inactive, while ImgFill1 starts visible.
        panel.Add(Node("ImgFill2").Place(Pin.Center, 0, -56, 690, 40)
            .With(new Image { Color = Palette.Secondary, CornerRadius = 12, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false }).Inactive());
        return panel;
    }
}
