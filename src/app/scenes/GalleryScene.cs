/*
 * Builds a demonstration scene with a sprite stage filmed into a render texture and a canvas split
 * into a controls half and a showcase half. Build makes the stage first, because the showcase
 * displays its texture. BuildControls and BuildShowcase then fill the two halves through the small
 * Ui, Label, Place and Fill helpers. After that the nested components take over: GalleryLayout and
 * FitColumns recompute sizes in each late frame, while Spin and ToastTicker supply movement and
 * messages. Sizes set during building that these components also write are therefore only starting
 * values.
 */
using System.Numerics;
using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Color = Wishreel.Platform.Rendering.Color;
using Image = Wishreel.Platform.UI.Image;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;

namespace Wishreel.App.Scenes;

/// <summary>
/// Every widget and icon in the house style on one screen, for checking the renderer by eye
/// and in window tests.
/// </summary>
public static class GalleryScene
{
    private static readonly Color Ink = Palette.Ink;
    private static readonly Color InkSecondary = Palette.InkSecondary;
    private static readonly Color Surface = Palette.Surface;
    private static readonly Color Primary = Palette.Primary;
    private static readonly Color Secondary = Palette.Secondary;
    private static readonly Color Accent = Palette.Accent;
    private static readonly Color DisabledInk = Palette.DisabledInk;
    private static readonly Color DisabledFill = Palette.DisabledSurface;

    /// <summary>The seven categories' cards and one more, to show the grid scrolling.</summary>
    private static readonly (string Name, Color From, Color To)[] Categories =
        [.. Catalogue.Categories.All.Select(c => (c.DisplayName, Palette.Categories[c.Index].From, Palette.Categories[c.Index].To)),
         ("Love", Palette.Categories[1].From, Palette.Categories[1].To)];

    public static SceneList Scenes() => new SceneList().Add(Definition("Gallery"));

    /// <summary>
    /// The caller picks the scene's name, so the same content can be registered under another name
    /// than the one Scenes uses.
    /// </summary>
    public static SceneDefinition Definition(string name) => new(name, Build);

    private static IEnumerable<SceneObject> Build(Game game)
    {
        // Has to run before BuildShowcase, which needs the texture handed out here for its preview
        // image.
        var camera = BuildSpriteCamera(game, out var texture);
        yield return camera;

        var canvas = new SceneObject("GalleryCanvas", isRect: true);
        canvas.AddComponent(new Canvas());
        var background = Ui("Background", canvas);
        background.Rect!.Stretch();
        background.AddComponent(new Image { Color = Palette.SurfaceTinted, GradientTo = Palette.Blush, RaycastTarget = false });

        var controls = Ui("Controls", canvas);
        var showcase = Ui("Showcase", canvas);
        // The layout gets its Preview only after BuildShowcase has returned it. Apply accepts a
        // null Preview, so the component may be attached before that.
        var layout = canvas.AddComponent(new GalleryLayout { Controls = controls.Rect, Showcase = showcase.Rect });

        BuildControls(controls);
        layout.Preview = BuildShowcase(showcase, texture);
        canvas.AddComponent(new ToastTicker());
        yield return canvas;
    }

    private static void BuildControls(SceneObject panel)
    {
        var title = Label(panel, "Title", "Widget gallery", "title", 64, Ink, TextAnchor.UpperLeft);
        // Anchors from 0 to 1 make the width relative to the panel: -96 with a centred pivot
        // leaves a margin of 48 on each side. The other full-width rows follow the same pattern.
        Place(title, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -40), new Vector2(-96, 80));
        var sub = Label(panel, "Subtitle", "Buttons, sliders, text, icons — “in the house style” • 2025 €", "body", 30, InkSecondary, TextAnchor.UpperLeft);
        Place(sub, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -128), new Vector2(-96, 44));

        // Buttons: primary pill with a tilted sticker, outlined, disabled.
        var start = ButtonObject(panel, "StartButton", "Start", Primary, Color.White, outlined: false);
        // Positions refer to the centre of the object, so half the width is added to the margin:
        // 48 + 150 puts the left edge of this 300 wide button at 48.
        Place(start, new Vector2(0, 1), new Vector2(0, 1), new Vector2(48 + 150, -250), new Vector2(300, 120));
        var sticker = Ui("Sticker", start);
        // Centred near the button's top right corner. Before the tilt, it reaches 28 past the
        // right edge (48 - 20) and 16 above the top (22 - 6), so it overhangs on purpose and must
        // not be clipped by the button.
        Place(sticker, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -6), new Vector2(96, 44));
        sticker.Transform.LocalEulerAngles = new Vector3(0, 0, 13.32f);
        sticker.AddComponent(new Image { Color = Accent, CornerRadius = 22, RaycastTarget = false });
        Fill(Label(sticker, "Text", "NEW", "button", 24, Ink, TextAnchor.MiddleCenter));

        var outlined = ButtonObject(panel, "OutlinedButton", "Share", Surface, Secondary, outlined: true);
        Place(outlined, new Vector2(0, 1), new Vector2(0, 1), new Vector2(48 + 300 + 32 + 150, -250), new Vector2(300, 120));
        var disabled = ButtonObject(panel, "DisabledButton", "Save", DisabledFill, DisabledInk, outlined: false);
        // Each step is 332, a width of 300 plus a gap of 32. The centres are at 198, 530 and 862,
        // so the third button starts at 712, 32 after the second one ends at 680.
        Place(disabled, new Vector2(0, 1), new Vector2(0, 1), new Vector2(48 + 2 * 332 + 150, -250), new Vector2(300, 120));
        disabled.GetComponent<Button>()!.Interactable = false;
        // The fill and ink already hold the disabled colours. White is the neutral tint, so they
        // are not altered a second time.
        disabled.GetComponent<Button>()!.DisabledTint = Color.White;

        // Slider.
        var slider = Ui("Slider", panel);
        Place(slider, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -390), new Vector2(-96, 56));
        var track = Ui("Track", slider);
        // Insets of 18 above and below leave 20 of the slider's 56 height, which is why a corner
        // radius of 10 gives fully round ends.
        track.Rect!.Stretch(0, 18, 0, 18);
        track.AddComponent(new Image { Color = DisabledFill, CornerRadius = 10 });
        var fillArea = Ui("Fill", track);
        fillArea.AddComponent(new Image { Color = Secondary, GradientTo = Palette.Categories[0].To, CornerRadius = 10, RaycastTarget = false });
        var handle = Ui("Handle", slider);
        // A height of 0 is relative to the anchors, so the handle takes its height from the span
        // they cover. At the slider's full height of 56, the corner radius of 28 makes it a
        // circle.
        handle.Rect!.SizeDelta = new Vector2(56, 0);
        handle.AddComponent(new Image { Color = Surface, CornerRadius = 28, OutlineWidth = 5, OutlineColor = Secondary, ShadowBlur = 16, ShadowOffsetY = -4 });
        var s = slider.AddComponent(new Slider { FillRect = fillArea.Rect, HandleRect = handle.Rect, TargetGraphic = handle.GetComponent<Image>() });
        // Zero offsets make the fill coincide with its anchors, so no leftover size is added to
        // the part that stands for the value. The value itself is set last, when both rects are in
        // place.
        s.FillRect!.OffsetMin = Vector2.Zero;
        s.FillRect.OffsetMax = Vector2.Zero;
        s.Value = 0.64f;

        // Toggle with its label.
        var toggle = Ui("Toggle", panel);
        Place(toggle, new Vector2(0, 1), new Vector2(0, 1), new Vector2(48 + 36, -490), new Vector2(72, 72));
        toggle.AddComponent(new Image { Color = Secondary, CornerRadius = 20 });
        var check = Ui("Checkmark", toggle);
        check.Rect!.Stretch(12, 12, 12, 12);
        var checkIcon = check.AddComponent(new Icon { Kind = IconKind.Check, Color = Color.White, StrokeWidth = 7, RaycastTarget = false });
        var t = toggle.AddComponent(new Toggle { Checkmark = checkIcon });
        t.SetIsOnWithoutNotify(true);
        var toggleLabel = Label(panel, "ToggleLabel", "Play music while editing", "semibold", 36, Ink, TextAnchor.MiddleLeft);
        Place(toggleLabel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48 + 56, -490), new Vector2(-96 - 112, 72));

        // Input field.
        var field = Ui("NameField", panel);
        Place(field, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -600), new Vector2(-96, 104));
        field.AddComponent(new Image { Color = Surface, CornerRadius = 32, OutlineWidth = 3, OutlineColor = Palette.Outline });
        var fieldText = Label(field, "Text", "", "body", 36, Ink, TextAnchor.MiddleLeft);
        // The typed text and the placeholder get the same insets of 36, so the two start at the
        // same spot when one takes the other's place.
        fieldText.Rect!.Stretch(36, 0, 36, 0);
        var placeholder = Label(field, "Placeholder", "Type a name…", "body", 36, InkSecondary.WithAlpha(0.7f), TextAnchor.MiddleLeft);
        placeholder.Rect!.Stretch(36, 0, 36, 0);
        var input = field.AddComponent(new InputField
        {
            TextComponent = fieldText.GetComponent<Text>(),
            Placeholder = placeholder.GetComponent<Text>(),
            CharacterLimit = 40,
        });
        input.SetTextWithoutNotify("Ana & Tomás ♥");

        // Progress: a bar with its percentage and a ring.
        var bar = Ui("Progress", panel);
        // Leaves room for the ring on the right: the bar runs from 48 to 188 short of the panel's
        // right edge, and the ring's left edge is 136 short of it, a gap of 52.
        Place(bar, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-70, -716), new Vector2(-96 - 140, 28));
        bar.AddComponent(new Image { Color = DisabledFill, CornerRadius = 14, RaycastTarget = false });
        var barFill = Ui("Fill", bar);
        barFill.Rect!.Stretch();
        // The 0.62 is repeated in the ring's fill, the percentage label and the caption. They are
        // separate constants, so change all four together.
        barFill.AddComponent(new Image { Color = Primary, GradientTo = Palette.Categories[1].To, CornerRadius = 14, Type = ImageType.Filled, FillAmount = 0.62f, RaycastTarget = false });
        var ring = Ui("Ring", panel);
        Place(ring, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-48 - 44, -716), new Vector2(88, 88));
        ring.AddComponent(new Image { Color = DisabledFill, CornerRadius = 44, RaycastTarget = false });
        var ringFill = Ui("Fill", ring);
        ringFill.Rect!.Stretch();
        ringFill.AddComponent(new Image { Color = Secondary, CornerRadius = 44, Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.62f, RaycastTarget = false });
        var hole = Ui("Hole", ring);
        // Covers the middle of the radial fill so that only a band 14 wide remains visible. The
        // ring is 88 across, so the hole is 60, and a radius of 30 makes it round.
        hole.Rect!.Stretch(14, 14, 14, 14);
        hole.AddComponent(new Image { Color = Color.Hex("#F9F2FA"), CornerRadius = 30, RaycastTarget = false });
        Fill(Label(hole, "Pct", "62%", "bodybold", 24, Ink, TextAnchor.MiddleCenter));
        var caption = Label(panel, "ProgressCaption", "Making your video… 62 %", "body", 28, InkSecondary, TextAnchor.UpperLeft);
        Place(caption, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -750), new Vector2(-96, 40));

        // Every icon, in round buttons.
        var icons = Ui("Icons", panel);
        Place(icons, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -884), new Vector2(-96, 184));
        // Two rows need 80 + 20 + 80 = 180, which fits the height of 184. With ten columns that is
        // room for 20 icons; a further kind would start a third row below the area.
        icons.AddComponent(new GridLayout { CellSize = new Vector2(80, 80), Spacing = new Vector2(16, 20), ColumnCount = 10 });
        // Reads the kinds from the enum itself, so a newly added kind appears here without a
        // change to this method.
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var cell = Ui(kind.ToString(), icons);
            cell.AddComponent(new Image { Color = Surface, CornerRadius = 40, ShadowBlur = 12, ShadowOffsetY = -4 });
            cell.AddComponent(new Button());
            var glyph = Ui("Glyph", cell);
            glyph.Rect!.Stretch(18, 18, 18, 18);
            glyph.AddComponent(new Icon { Kind = kind, Color = kind is IconKind.Heart or IconKind.Star ? Primary : Ink, StrokeWidth = 4.5f, RaycastTarget = false });
        }
    }

    private static RectTransform BuildShowcase(SceneObject panel, RenderTexture texture)
    {
        // A scroll view of category cards.
        var view = Ui("Cards", panel);
        view.Rect!.AnchorMin = new Vector2(0, 0);
        view.Rect.AnchorMax = new Vector2(0.62f, 1);
        view.Rect.OffsetMin = new Vector2(48, 48);
        view.Rect.OffsetMax = new Vector2(-16, -16);
        view.AddComponent(new Image { Color = Color.White.WithAlpha(0.55f), CornerRadius = 40 });
        view.AddComponent(new RectMask());
        var content = Ui("Content", view);
        content.Rect!.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        // With the pivot and anchors at the top, a change of height moves only the lower edge, so
        // the first row stays at the top of the viewport. The height of 100 is a starting value,
        // as the grid is set to FitHeight.
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(0, 100);
        content.AddComponent(new GridLayout { CellSize = new Vector2(260, 300), Spacing = new Vector2(24, 24), Padding = new Vector4(24, 24, 24, 24), ColumnCount = 2, FitHeight = true });
        view.AddComponent(new ScrollRect { Content = content.Rect, Viewport = view.Rect });
        // Overwrites the grid's cell size in each late frame. The 260 by 300 above matters as the
        // first size and as the proportion that FitColumns repeats.
        view.AddComponent(new FitColumns { Grid = content.GetComponent<GridLayout>() });
        for (int i = 0; i < Categories.Length; i++)
        {
            var (name, from, to) = Categories[i];
            var card = Ui($"Card{i}", content);
            card.AddComponent(new Image { Color = from, GradientTo = to, CornerRadius = 40, ShadowBlur = 24, ShadowOffsetY = -8 });
            card.AddComponent(new Button());
            // Clips children to the card, which cuts the overhanging ends off the ribbon on the
            // first one.
            card.AddComponent(new RectMask());
            var icon = Ui("Icon", card);
            Place(icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(96, 96));
            // Steps through the kinds by 5, modulo 19, to give neighbouring cards different icons.
            // Indexes 0 to 7 yield 3, 8, 13, 18, 4, 9, 14 and 0. As 5 and 19 share no factor, a
            // kind repeats only after 19 cards.
            icon.AddComponent(new Icon { Kind = (IconKind)((i * 5 + 3) % 19), Color = Color.White, StrokeWidth = 6, RaycastTarget = false });
            var label = Label(card, "Name", name, "button", 40, Color.White, TextAnchor.LowerCenter);
            label.GetComponent<Text>()!.BestFit = true;
            Place(label, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 30), new Vector2(-32, 56));
            // Moves the reference point from the centre to the bottom edge, so the 30 passed to
            // Place becomes the distance between the card's bottom and the label's.
            label.Rect!.Pivot = new Vector2(0.5f, 0);
            if (i == 0)
            {
                // A gold corner ribbon, clipped by the card.
                var ribbon = Ui("NewRibbon", card);
                // The centre lies 46 in from both edges of the corner. Turned by 45 degrees, its
                // middle line crosses about 130 of the card and its inner edge about 178, so a
                // length of 220 reaches past both sides and leaves no visible end.
                Place(ribbon, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-46, -46), new Vector2(220, 48));
                ribbon.Transform.LocalEulerAngles = new Vector3(0, 0, -45);
                ribbon.AddComponent(new Image { Color = Accent, RaycastTarget = false, ShadowBlur = 8, ShadowOffsetY = -3 });
                Fill(Label(ribbon, "Text", "NEW", "button", 28, Ink, TextAnchor.MiddleCenter));
            }
        }

        // What a camera draws into its texture.
        var preview = Ui("CameraPreview", panel);
        // The cards end at 0.62 of the panel's width, and 0.81 is midway between that and 1. Both
        // anchors are the same point, so the size comes entirely from SizeDelta, which
        // GalleryLayout.Apply sets.
        preview.Rect!.AnchorMin = preview.Rect.AnchorMax = new Vector2(0.81f, 1);
        preview.Rect.Pivot = new Vector2(0.5f, 1);
        preview.AddComponent(new Image { Color = Surface, CornerRadius = 40, ShadowBlur = 32, ShadowOffsetY = -12 });
        var raw = Ui("Raw", preview);
        // The border of 16 on each side is the 32 that GalleryLayout.Apply adds to the preview's
        // width and height. Change both together, or the picture loses its 9:16 shape.
        raw.Rect!.Stretch(16, 16, 16, 16);
        raw.AddComponent(new RawImage { Texture = texture, CornerRadius = 28, RaycastTarget = false });
        var note = Label(preview, "Caption", "Camera → render texture", "semibold", 28, InkSecondary, TextAnchor.UpperCenter);
        // Hangs below the preview: centred 40 under its bottom edge and 48 high, it covers the
        // strip from 16 to 64 beneath it.
        Place(note, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, -40), new Vector2(40, 48));
        return preview.Rect;
    }

    private static SceneObject BuildSpriteCamera(Game game, out RenderTexture texture)
    {
        // 360 by 640 is the 9:16 shape that GalleryLayout.Apply keeps for the preview. Another
        // proportion here would appear distorted there.
        texture = new RenderTexture(360, 640, 24) { Name = "GalleryCamera" };
        texture.Create(game.Graphics);
        var root = new SceneObject("SpriteStage");
        var cam = new SceneObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent(new Camera { TargetTexture = texture, OrthographicSize = 4, BackgroundColor = Color.Hex("#2A2440") });
        root.Add(cam);
        // The two textures are shared by all the stage's sprites. They are white, so each
        // renderer's Color decides the colour seen.
        var disc = Disc(64, Color.White);
        var square = RoundedSquare(64, 14, Color.White);
        string[] colors = ["#FF5A6E", "#FFC24B", "#7B5CFF", "#19B5A5", "#2F6FED", "#FF8A3D"];
        for (int i = 0; i < colors.Length; i++)
        {
            var o = new SceneObject($"Sprite{i}");
            // Spaces the sprites evenly on a circle of radius 1.7, whatever the number of colours.
            // With six the step is 60 degrees, so sprite 1 sits at about (0.85, 1.47).
            float a = i * MathF.Tau / colors.Length;
            o.Transform.LocalPosition = new Vector3(1.7f * MathF.Cos(a), 1.7f * MathF.Sin(a), 0);
            // Even indexes get the square and odd ones the disc. At 64 pixels per unit, the 64
            // pixel textures are one unit wide. The sorting orders 0 to 5 stay below the centre's
            // 10 and the label's 20.
            o.AddComponent(new SpriteRenderer { Sprite = new Sprite(i % 2 == 0 ? square : disc, pixelsPerUnit: 64), Color = Color.Hex(colors[i]), SortingOrder = i });
            // Speeds run from 40 to 115 degrees per second in steps of 15. Each sprite turns about
            // its own centre and keeps its place on the circle.
            o.AddComponent(new Spin { DegreesPerSecond = 40 + 15 * i });
            root.Add(o);
        }
        var star = new SceneObject("Centre");
        star.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        star.AddComponent(new SpriteRenderer { Sprite = new Sprite(square, pixelsPerUnit: 64), Color = Color.White, SortingOrder = 10 });
        star.AddComponent(new Spin { DegreesPerSecond = -30 });
        root.Add(star);
        var label = new SceneObject("Label");
        label.Transform.LocalPosition = new Vector3(0, -2.5f, 0);
        label.AddComponent(new TextMesh { Text = "Happy day!", FontSize = 48, CharacterSize = 0.1f, Color = Color.White, SortingOrder = 20 });
        root.Add(label);
        return root;
    }

    /// <summary>
    /// The signed distance to a circle, negative inside. The radius is one pixel less than half the
    /// size, 31 for 64, so the soft edge fits within the texture.
    /// </summary>
    private static Texture2D Disc(int size, Color c) => Shape(size, (x, y) => MathF.Sqrt(x * x + y * y) - (size / 2f - 1));

    private static Texture2D RoundedSquare(int size, float radius, Color c) => Shape(size, (x, y) =>
    {
        // Half the side of the inner square that remains when the corner radius is taken off: 32 -
        // 1 - 14 = 17 for the size and radius used here. The shape is every point within the
        // radius of that square, so sides stay straight and corners become arcs.
        float h = size / 2f - 1 - radius;
        float qx = MathF.Max(MathF.Abs(x) - h, 0), qy = MathF.Max(MathF.Abs(y) - h, 0);
        return MathF.Sqrt(qx * qx + qy * qy) - radius;
    });

    /// <summary>A white shape from a distance function, with a one-pixel soft edge.</summary>
    private static Texture2D Shape(int size, Func<float, float, float> distance)
    {
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples at the pixel's centre, with the origin in the middle of the texture. For
                // size 64, x runs from -31.5 to 31.5, which keeps the shape symmetrical.
                float d = distance(x + 0.5f - size / 2f, y + 0.5f - size / 2f);
                // Turns distance into coverage: -0.5 or less gives 255, 0 gives 127 after
                // truncation, and 0.5 or more gives 0.
                byte a = (byte)(Math.Clamp(0.5f - d, 0, 1) * 255);
                int i = (y * size + x) * 4;
                // Transparent pixels are white too, so filtering between neighbours at the edge
                // does not mix in a dark fringe. Only alpha carries the shape.
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = a;
            }
        }
        return t;
    }

    /// <summary>
    /// Sets no size or position; callers follow up with Place. The ink colours both text and
    /// outline, and the radius of 60 gives a pill at the height of 120 they use.
    /// </summary>
    private static SceneObject ButtonObject(SceneObject parent, string name, string label, Color fill, Color ink, bool outlined)
    {
        var b = Ui(name, parent);
        b.AddComponent(new Image
        {
            Color = fill,
            CornerRadius = 60,
            OutlineWidth = outlined ? 4 : 0,
            OutlineColor = ink,
            ShadowBlur = outlined ? 0 : 24,
            ShadowOffsetY = -8,
            ShadowColor = fill == Primary ? Primary.WithAlpha(0.35f) : Palette.Ink.WithAlpha(0.12f),
        });
        b.AddComponent(new Button());
        Fill(Label(b, "Text", label, "button", 44, ink, TextAnchor.MiddleCenter));
        return b;
    }

    /// <summary>
    /// Creates the object with a rect and attaches it to its parent at once, which is why callers
    /// may use Rect! on the result.
    /// </summary>
    private static SceneObject Ui(string name, SceneObject parent)
    {
        var o = new SceneObject(name, isRect: true);
        parent.Add(o);
        return o;
    }

    private static SceneObject Label(SceneObject parent, string name, string text, string face, int size, Color color, TextAnchor align)
    {
        var o = Ui(name, parent);
        o.AddComponent(new Text { Value = text, Font = face, FontSize = size, Color = color, Alignment = align });
        return o;
    }

    private static void Fill(SceneObject o) => o.Rect!.Stretch();

    /// <summary>
    /// Leaves the pivot alone, so a caller that needs another one sets it separately. The object
    /// must have a rect.
    /// </summary>
    private static void Place(SceneObject o, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var r = o.Rect!;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }

    /// <summary>Stacks the two halves in a tall window and sets them side by side in a wide one.</summary>
    private sealed class GalleryLayout : Component
    {
        public RectTransform? Controls { get; set; }
        public RectTransform? Showcase { get; set; }
        public RectTransform? Preview { get; set; }

        protected override void OnStarted() => Apply();

        /// <summary>
        /// Repeats the layout each frame, so a resized or turned window is followed without a
        /// resize event.
        /// </summary>
        protected override void OnLateFrame() => Apply();

        private void Apply()
        {
            if (Controls == null || Showcase == null)
                return;
            // A square window counts as tall. Anchors measure upwards from the bottom, so the
            // controls then take the upper half and the showcase the lower.
            bool wide = Game.Screen.Width > Game.Screen.Height;
            Controls.AnchorMin = wide ? new Vector2(0, 0) : new Vector2(0, 0.5f);
            Controls.AnchorMax = wide ? new Vector2(0.55f, 1) : new Vector2(1, 1);
            Showcase.AnchorMin = wide ? new Vector2(0.55f, 0) : new Vector2(0, 0);
            Showcase.AnchorMax = wide ? new Vector2(1, 1) : new Vector2(1, 0.5f);
            // Clears any extra size and offset so both halves fill their anchors exactly. This
            // comes before the preview's sizing, which reads the showcase's resulting width and
            // height.
            Controls.SizeDelta = Showcase.SizeDelta = Vector2.Zero;
            Controls.AnchoredPosition = Showcase.AnchoredPosition = Vector2.Zero;
            if (Preview != null)
            {
                // The camera draws a 9:16 frame; keep the preview that shape.
                float width = Showcase.Width * 0.38f - 64;
                // Uses the largest 9:16 frame that both limits allow. A showcase of 1080 by 960
                // gives a width of 346.4 and so a height of about 615.8, under the limit of 675.2.
                // With the borders, the preview becomes about 378.4 by 647.8.
                float height = Math.Min(width * 16 / 9, Showcase.Height * 0.72f - 16);
                Preview.SizeDelta = new Vector2(height * 9 / 16 + 32, height + 32);
                Preview.AnchoredPosition = new Vector2(-8, -16);
            }
        }
    }

    /// <summary>Sizes two grid columns to the viewport's width, keeping the cards' shape.</summary>
    private sealed class FitColumns : Component
    {
        public GridLayout? Grid { get; set; }

        protected override void OnLateFrame()
        {
            if (Grid == null || Rect == null)
                return;
            // Takes both side paddings and the one gap from the viewport, then halves the rest. A
            // width of 605.6 gives (605.6 - 72) / 2 = 266.8, and a height of about 307.8. The
            // minimum of 80 keeps cells positive in a very narrow window.
            float cell = Math.Max(80, (Rect.Width - Grid.Padding.X - Grid.Padding.Z - Grid.Spacing.X) / 2);
            Grid.CellSize = new Vector2(cell, cell * 300 / 260);
        }
    }

    /// <summary>Turns its object about z.</summary>
    private sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; }

        /// <summary>
        /// Scaling by the frame's duration keeps the speed independent of the frame rate.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(0, 0, DegreesPerSecond * Game.Time.DeltaTime);
    }

    /// <summary>Shows a toast now and then so the gallery always has one to look at.</summary>
    private sealed class ToastTicker : Component
    {
        /// <summary>
        /// Starts at 0, so the first toast appears on the first frame.
        /// </summary>
        private double _next;

        protected override void OnFrame()
        {
            if (Game.Time.UnscaledTime < _next)
                return;
            // Counts from the current time, so a long pause causes one toast and not a burst. Four
            // seconds between toasts shown for 3 leaves about one second without any.
            _next = Game.Time.UnscaledTime + 4;
            Game.Toasts.Show("Saved to Videos/Wishreel ✓", 3);
        }
    }
}
