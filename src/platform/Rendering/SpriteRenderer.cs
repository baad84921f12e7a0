using System.Numerics;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Rendering;

/// <summary>A sprite drawn in world space at its object's transform; size is pixels / pixels-per-unit.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>
    /// A box in world units, centred on the object, that any sprite given to this renderer fills
    /// by cover: scaled to the box whatever its own size, cropped evenly, never stretched.
    /// Zero draws the sprite at its own size. Photo slots set it, so a picked photo of any size
    /// takes the slot's place.
    /// </summary>
    public Vector2 FitSize { get; set; }

    /// <summary>How far into a fitted sprite the box looks: 1 shows the whole cover crop, 2 half of it.</summary>
    public float Zoom { get; set; } = 1;

    /// <summary>
    /// Where a fitted sprite's window sits in the picture, -1 to 1 on each axis (0 the centre, y
    /// down the picture); the window never leaves the picture, so the box stays filled.
    /// </summary>
    public Vector2 Pan { get; set; }

    /// <summary>
    /// Degrees a fitted sprite's picture is turned inside its box, counter-clockwise. The box and
    /// its mask stay as they are; the picture's cover fit grows with the turn so it still fills them.
    /// </summary>
    public float Turn { get; set; }

    /// <summary>A picture whose alpha cuts what is drawn, laid over the drawn box (a frame's shape).</summary>
    public Sprite? Mask { get; set; }

    /// <summary>Higher draws later, over lower; ties go by hierarchy order.</summary>
    public int SortingOrder { get; set; }
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text placed in the world, drawn by cameras (names and numbers inside templates).</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public string Font { get; set; } = "display";

    /// <summary>Glyph size in pixels before <see cref="CharacterSize"/> scales it into world units.</summary>
    public int FontSize { get; set; } = 64;

    /// <summary>World units per 10 pixels of font size.</summary>
    public float CharacterSize { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public int SortingOrder { get; set; }

    /// <summary>
    /// How many characters are drawn, from the first, counted as the reader sees them (a letter
    /// with its accents, a whole emoji); negative draws them all. Reveals animate
    /// it; the text keeps the place of the whole line, so what is shown does not shift as it grows.
    /// </summary>
    public int CharactersShown { get; set; } = -1;

    /// <summary>The widest the text may be, in font pixels: a longer text is drawn smaller to fit. 0 for no limit.</summary>
    public float MaxWidth { get; set; }

    /// <summary>Lines a text past <see cref="MaxWidth"/> may break into before it is drawn smaller; 1 keeps it on one line.</summary>
    public int MaxLines { get; set; } = 1;

    /// <summary>The part of the text that is drawn.</summary>
    public string ShownText => CharactersShown < 0 ? Text : Wishreel.Platform.UI.Graphemes.Truncate(Text, CharactersShown);
}
