using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Rendering;

/// <summary>A sprite drawn in world space at its object's transform; size is pixels / pixels-per-unit.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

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
}
