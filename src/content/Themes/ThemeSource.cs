namespace Wishreel.Content.Themes;

// A theme file as written in content/themes/<code><n>.json. Places and sizes are in design
// pixels of a 1080x1920 portrait or 1920x1080 landscape frame, origin top-left, y down; times in
// seconds from the start of the template.

public sealed partial class ThemeSource
{
    public string Title { get; set; } = "";

    /// <summary>New in the catalogue: its tile in the theme list carries the NEW ribbon.</summary>
    public bool New { get; set; }
    public string Orientation { get; set; } = "portrait";
    public float Length { get; set; }

    /// <summary>The category's music asset; the template takes it from the audio bundle when it is made.</summary>
    public string Music { get; set; } = "";

    public BackgroundSource Background { get; set; } = new();
    public List<PhotoSlot> Photos { get; set; } = [];
    public List<TextSlot> Texts { get; set; } = [];
    public List<DecorationSource> Decorations { get; set; } = [];

    /// <summary>The render camera's keys: [time, zoom, x, y] with an optional easing name last.</summary>
    public List<List<object>> Camera { get; set; } = [];

    public bool IsLandscape => Orientation == "landscape";
    public float Width => Frame?.Width ?? (IsLandscape ? 1920 : 1080);
    public float Height => Frame?.Height ?? (IsLandscape ? 1080 : 1920);
}

public sealed class BackgroundSource
{
    /// <summary>Colours from top to bottom.</summary>
    public List<string> Gradient { get; set; } = [];

    /// <summary>Still shapes painted into the background picture, in order.</summary>
    public List<ShapeSource> Shapes { get; set; } = [];
}

public sealed partial class ShapeSource
{
    public string Kind { get; set; } = "";
    public float X { get; set; }
    public float Y { get; set; }
    public float Size { get; set; } = 100;
    public string Color { get; set; } = "#FFFFFF";
    public float Blur { get; set; }
    public int Count { get; set; } = 1;
    public int Seed { get; set; }
}

/// <summary>What every placed thing shares: its place, and how it comes in and keeps moving.</summary>
public abstract partial class PlacedSource
{
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public EnterSource? Enter { get; set; }

    /// <summary>A way out before the end, for what shows only a while (a countdown's numbers).</summary>
    public ExitSource? Exit { get; set; }

    /// <summary>Degrees a second about the view axis.</summary>
    public float Spin { get; set; }

    public SwaySource? Sway { get; set; }
    public PulseSource? Pulse { get; set; }
}

public sealed class EnterSource
{
    public float At { get; set; }
    public float Dur { get; set; } = 0.8f;

    /// <summary>below, above, left, right, zoom, drop, fade; flip, turn (a page on its left edge), slide (a slideshow's picture).</summary>
    public string From { get; set; } = "fade";

    public string Ease { get; set; } = "EaseOut";
}

public sealed class ExitSource
{
    public float At { get; set; }
    public float Dur { get; set; } = 0.5f;

    /// <summary>The scale it reaches as it fades out.</summary>
    public float Grow { get; set; } = 1;
}

public sealed class SwaySource
{
    public float Deg { get; set; } = 5;
    public float Period { get; set; } = 3;
}

public sealed class PulseSource
{
    public float Scale { get; set; } = 1.05f;
    public float Period { get; set; } = 1.5f;
}

public sealed class PhotoSlot : PlacedSource
{
    public float W { get; set; } = 600;
    public float H { get; set; } = 600;

    /// <summary>circle, heart, rounded, ornate, porthole, polaroid.</summary>
    public string Frame { get; set; } = "rounded";

    public string FrameColor { get; set; } = "#FFFFFF";

    /// <summary>The placeholder's tint until the user's photo replaces it.</summary>
    public string Tint { get; set; } = "#FFC24B";

    /// <summary>The picture-size code the editor hands to the gallery picker.</summary>
    public int ImageSize { get; set; } = 2;
}

public sealed class TextSlot : PlacedSource
{
    public string Text { get; set; } = "";
    public string Face { get; set; } = "display";
    public float Size { get; set; } = 96;
    public string Color { get; set; } = "#FFFFFF";

    /// <summary>Lines a long message may take before it shrinks to fit (a message slot takes 2).</summary>
    public int Lines { get; set; } = 1;

    /// <summary>The widest a typed line may grow, in design pixels before the text's scale, so a long name keeps clear of what stands beside it; 0 for the picture's edges.</summary>
    public float Width { get; set; }

    /// <summary>How wide the line may be drawn before it breaks or shrinks: inside the picture with a margin at each side, and inside <see cref="Width"/>.</summary>
    public float MostWidth(float pictureWidth)
    {
        // The width is the text's own, so it grows and shrinks with the text's scale in every shape.
        float edges = 2 * Math.Max(0, Math.Min(X, pictureWidth - X)) * 0.92f / Math.Max(0.01f, Scale);
        return Width > 0 ? Math.Min(Width, edges) : edges;
    }

    /// <summary>A soft dark glow drawn behind the line, for reading over busy backgrounds.</summary>
    public string? Glow { get; set; }

    /// <summary>Part of the design ("Happy Birthday"): shown as written and not offered for editing.</summary>
    public bool Fixed { get; set; }

    /// <summary>
    /// How the typed text reaches the template: text (as typed), plain (as typed, on a plain
    /// text), date (eight digits DDMMYYYY shown cut into day, month and year) or age (one or
    /// two digits as 3D digits).
    /// </summary>
    public string Binding { get; set; } = "text";

    /// <summary>The field's label in the editor, "Name" or "Message"; dates and ages have their own.</summary>
    public string? Label { get; set; }

    public string? Placeholder { get; set; }

    /// <summary>The most characters the field takes; 0 for the binding's own limit.</summary>
    public int Limit { get; set; }

    /// <summary>A field that takes digits only (a year); dates and ages always do.</summary>
    public bool Digits { get; set; }

    /// <summary>Between the day, month and year of a date.</summary>
    public string Separator { get; set; } = ".";

    /// <summary>A date's parts turn in one after another, as cards flipping.</summary>
    public bool Flip { get; set; }

    /// <summary>Letters shown one by one, as typed.</summary>
    public RevealSource? Reveal { get; set; }
}

public sealed class RevealSource
{
    public float At { get; set; }
    public float Dur { get; set; } = 2;

    /// <summary>typewriter (even pace) or letters (quick, then settling).</summary>
    public string Kind { get; set; } = "typewriter";
}

public sealed partial class DecorationSource
{
    public string Sprite { get; set; } = "";
    public List<string> Colors { get; set; } = ["#FFFFFF"];
    public int Count { get; set; } = 1;
    public int Seed { get; set; }

    /// <summary>[left, top, right, bottom]: where the pieces are scattered or travel.</summary>
    public List<float> Area { get; set; } = [];

    /// <summary>[smallest, largest] piece size.</summary>
    public List<float> Sizes { get; set; } = [80, 120];

    /// <summary>still, rise, fall, drift, twinkle, burst, path.</summary>
    public string Motion { get; set; } = "still";

    /// <summary>[shortest, longest] seconds per crossing or twinkle.</summary>
    public List<float> Period { get; set; } = [6, 9];

    /// <summary>When the pieces first show (burst: when they fly).</summary>
    public float At { get; set; }

    /// <summary>back (behind the photos and texts) or front.</summary>
    public string Layer { get; set; } = "back";

    public float Alpha { get; set; } = 1;
    public float Spin { get; set; }
    public float Sway { get; set; }

    /// <summary>Seconds between switches for lights that blink; 0 for none.</summary>
    public float Blink { get; set; }

    /// <summary>Points for the path motion, followed in a loop.</summary>
    public List<List<float>> Path { get; set; } = [];

    public float Speed { get; set; } = 1.5f;

    /// <summary>A spin about the upright axis, as of a coin.</summary>
    public bool Flip { get; set; }

    public EnterSource? Enter { get; set; }
}
