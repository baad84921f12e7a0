using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.UI;

/// <summary>A drawable UI element with a colour; it takes pointer hits when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a selectable's state tints this graphic with.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Alpha of the enclosing canvas groups multiplied together.</summary>
    public float GroupAlpha
    {
        get
        {
            float a = 1f;
            for (var o = Owner; o != null; o = o.Parent)
            {
                if (o.GetComponent<CanvasGroup>() is { } g)
                    a *= g.Alpha;
            }
            return a;
        }
    }
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite or a plain shape. Beyond the sprite, our images carry the house look: rounded
/// corners, a vertical gradient, an outline and a soft shadow, drawn by the renderer.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom, or top for radial); 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }

    private float _fillAmount = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Sprite drawn to cover the rectangle (cropped, centred) rather than stretched.</summary>
    public bool Cover { get; set; }

    public float CornerRadius { get; set; }
    public Color? GradientTo { get; set; }
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.White;
    public float ShadowBlur { get; set; }
    public float ShadowOffsetY { get; set; } = -12f;
    public Color ShadowColor { get; set; } = Color.Hex("#1E1B2E", 0.18f);
}

/// <summary>Shows a texture directly, such as a render texture a camera draws into.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
    public float CornerRadius { get; set; }
}

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    public string Value { get; set; } = "";

    /// <summary>A face name the renderer knows: "title", "body", "display", ...</summary>
    public string Font { get; set; } = "body";

    public int FontSize { get; set; } = 36;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Shrinks the size until the text fits its rectangle.</summary>
    public bool BestFit { get; set; }

    /// <summary>When set, the renderer notes here where it put the carets (an input field's text).</summary>
    public TextLayout? Layout { get; set; }
}

public enum IconKind
{
    Back,
    Home,
    Settings,
    Play,
    Pause,
    Share,
    Download,
    Music,
    Photo,
    Text,
    Check,
    Help,
    Store,
    Close,
    Star,
    Heart,
    Wifi,
    Next,
    Previous,
    Folder,
    Copy,
    Undo,
    Redo,
    Mail,
}

/// <summary>A rounded line icon drawn as vectors.</summary>
public sealed class Icon : Graphic
{
    public IconKind Kind { get; set; }
    public float StrokeWidth { get; set; } = 6f;
}
