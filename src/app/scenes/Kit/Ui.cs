using System.Numerics;
using System.Runtime.CompilerServices;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Scenes.Kit;

public enum ButtonKind
{
    /// <summary>The one main action of a screen: filled coral.</summary>
    Primary,

    /// <summary>Other actions: white with a coral outline.</summary>
    Outlined,

    /// <summary>Quiet actions on dialogs: tinted lilac.</summary>
    Tinted,
}

/// <summary>
/// The widget kit every screen is composed from, so all screens share one look: rounded cards,
/// pill buttons, round icon buttons, labels on the type scale, dialogs over a scrim.
/// </summary>
public static class Ui
{
    public static SceneObject Node(string name) => new(name, isRect: true);

    /// <summary>A screen canvas: a top-level canvas whose first child is the screen's panel.</summary>
    public static SceneObject ScreenCanvas(string name, int sortingOrder, SceneObject panel, bool open = false)
    {
        var canvas = Node(name).With(new Canvas { SortingOrder = sortingOrder });
        canvas.Add(panel.Fill());
        if (!open)
            panel.SetActive(false);
        return canvas;
    }

    /// <summary>The soft lilac-to-blush screen background; it also stops clicks reaching screens beneath.</summary>
    public static SceneObject Backdrop(string name = "Background") =>
        Node(name).Fill().With(new Image { Color = Palette.SurfaceTinted, GradientTo = Palette.Blush, RaycastTarget = true });

    public static SceneObject Scrim(string name = "Scrim") =>
        Node(name).Fill().With(new Image { Color = Palette.Scrim, RaycastTarget = true });

    public static SceneObject Box(string name, Color color, float radius = 0, Color? gradientTo = null, float shadow = 0, bool raycast = false) =>
        Node(name).With(new Image
        {
            Color = color,
            CornerRadius = radius,
            GradientTo = gradientTo,
            ShadowBlur = shadow,
            RaycastTarget = raycast,
        });

    /// <summary>A white card with the house radius and shadow.</summary>
    public static SceneObject Card(string name, float radius = 40) => Box(name, Palette.Surface, radius, shadow: 32, raycast: true);

    public static SceneObject Label(string name, string text, int size = TypeScale.Body, Color? color = null, string face = TypeScale.BodyFace, TextAnchor align = TextAnchor.MiddleCenter) =>
        Node(name).With(new Text
        {
            Value = text,
            FontSize = size,
            Color = color ?? Palette.Ink,
            Font = face,
            Alignment = align,
        });

    public static SceneObject Glyph(string name, IconKind kind, Color color, float size = 56, float stroke = 6) =>
        Node(name).Place(Pin.Center, 0, 0, size, size).With(new Icon { Kind = kind, Color = color, StrokeWidth = stroke, RaycastTarget = false });

    /// <summary>A pill button at least 120 tall with its label (and an optional leading icon).</summary>
    public static SceneObject Button(string name, string label, Action onClick, ButtonKind kind = ButtonKind.Primary, IconKind? icon = null, float height = 132,
        [CallerArgumentExpression(nameof(onClick))] string? operation = null)
    {
        var (fill, ink, outline) = kind switch
        {
            ButtonKind.Primary => (Palette.Primary, Palette.Surface, 0f),
            ButtonKind.Outlined => (Palette.Surface, Palette.Primary, 4f),
            _ => (Palette.Lilac, Palette.Secondary, 0f),
        };
        var image = new Image
        {
            Color = fill,
            CornerRadius = height / 2,
            OutlineWidth = outline,
            OutlineColor = Palette.Primary,
            ShadowBlur = kind == ButtonKind.Primary ? 28 : 0,
            ShadowColor = Palette.Primary.WithAlpha(0.28f),
            ShadowOffsetY = -10,
        };
        var button = new Button { TargetGraphic = image, PressedTint = new Color(0.88f, 0.86f, 0.88f) };
        button.OnClick.Add(onClick, operation);
        var obj = Node(name).With(image, button);
        var text = Label("Label", label, TypeScale.Button, ink, TypeScale.ButtonFace).Fill(left: icon == null ? 24 : 96, right: 24);
        if (icon is { } k)
            obj.Add(Glyph("Icon", k, ink, 52).Place(Pin.Left, 52, 0, 52, 52));
        obj.Add(text);
        return obj;
    }

    /// <summary>A round white icon button with an optional caption beneath.</summary>
    public static SceneObject IconButton(string name, IconKind icon, Action onClick, float size = 148, string? caption = null, Color? iconColor = null,
        [CallerArgumentExpression(nameof(onClick))] string? operation = null)
    {
        var image = new Image { Color = Palette.Surface, CornerRadius = size / 2, ShadowBlur = 28 };
        var button = new Button { TargetGraphic = image };
        button.OnClick.Add(onClick, operation);
        var obj = Node(name).With(image, button);
        obj.Add(Glyph("Icon", icon, iconColor ?? Palette.Ink, size * 0.42f, 6));
        if (caption != null)
            obj.Add(Label("Caption", caption, TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyBoldFace).Place(Pin.Bottom, 0, -56, size + 120, 44));
        return obj;
    }

    /// <summary>A dialog card over a scrim, centred: a title, body text and actions stacked below.</summary>
    public static SceneObject Dialog(string name, string title, string body, float height, IconKind? badge, params SceneObject[] actions)
    {
        var panel = Node(name);
        panel.Add(Scrim());
        var card = Card("Card", 48).Place(Pin.Center, 0, 0, 900, height);
        panel.Add(card);
        float top = 72;
        if (badge is { } b)
        {
            var circle = Box("Badge", Palette.Primary, 72, Palette.Accent).Place(Pin.Top, 0, -64, 144, 144);
            circle.Add(Glyph("Icon", b, Palette.Surface, 72, 7));
            card.Add(circle);
            top = 240;
        }
        card.Add(Label("Title", title, TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace).Band(top: true, top, 90, 64));
        card.Add(Label("Body", body, TypeScale.Body, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.UpperCenter).Band(top: true, top + 120, 300, 72));
        float y = 64;
        for (int i = actions.Length - 1; i >= 0; i--)
        {
            card.Add(actions[i].Band(top: false, y, 132, 72));
            y += 132 + 28;
        }
        return panel;
    }

    /// <summary>
    /// A bottom sheet on <paramref name="panel"/>: a scrim that closes it, then the card with its
    /// handle, title and close button. The caller adds the card's rows.
    /// </summary>
    public static SceneObject BottomSheet(SceneObject panel, string title, Action onClose, float height = 1040,
        [CallerArgumentExpression(nameof(onClose))] string? operation = null)
    {
        var scrim = Scrim().With(new Button());
        scrim.GetComponent<Button>()!.OnClick.Add(onClose, operation);
        panel.Add(scrim);
        var sheet = Card("Sheet", 48).Place(Pin.Bottom, 0, -48, 1080, height);
        sheet.Add(Box("Handle", Palette.DisabledInk, 6).Place(Pin.Top, 0, -28, 120, 12));
        sheet.Add(Label("Title", title, TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace).Band(top: true, 72, 84, 64));
        sheet.Add(IconButton("btnClose", IconKind.Close, onClose, 96, operation: operation).Place(Pin.TopRight, -40, -40, 96, 96));
        panel.Add(sheet);
        return sheet;
    }

    /// <summary>A confetti piece for decorative backgrounds.</summary>
    public static SceneObject Confetti(string name, Color color, float x, float y, float w, float h, float angle, Pin pin = Pin.Center) =>
        Box(name, color, Math.Min(w, h) / 2).Place(pin, x, y, w, h).Rotated(angle);

    public static Vector2 V(float x, float y) => new(x, y);
}
