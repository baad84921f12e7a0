using System.Numerics;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Rendering;

/// <summary>A region of a texture with a pivot, drawn by images and sprite renderers.</summary>
public sealed class Sprite(Texture texture, Rect? region = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
{
    public string Name { get; set; } = texture.Name;
    public Texture Texture { get; } = texture;

    /// <summary>Pixel region in the texture, origin at the top-left.</summary>
    public Rect Region { get; } = region ?? new Rect(0, 0, texture.Width, texture.Height);

    public Vector2 Pivot { get; } = pivot ?? new Vector2(0.5f, 0.5f);
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }
}
