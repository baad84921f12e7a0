using System.Numerics;

namespace Wishreel.Desktop.Rendering;

/// <summary>What a <see cref="DrawCapture"/> entry is.</summary>
public enum DrawOpKind
{
    /// <summary>Drawing goes into the texture <see cref="DrawOp.Texture"/>, <see cref="DrawOp.Width"/> x <see cref="DrawOp.Height"/>.</summary>
    Target,

    /// <summary>The target filled with <see cref="DrawOp.Rgba"/>.</summary>
    Clear,

    /// <summary>Drawing kept to the target pixels (TL.X, TL.Y) to (BR.X, BR.Y).</summary>
    Clip,

    /// <summary>The clip lifted.</summary>
    Unclip,

    /// <summary>A textured quad; <see cref="DrawOp.Masked"/> says whether it went through the mask program.</summary>
    Quad,

    /// <summary>A quad through a program no other backend draws (the interface's shapes).</summary>
    Other,
}

/// <summary>The mask program's settings for one quad, as its fragment program reads them.</summary>
public readonly record struct MaskedQuad(bool HasMask, uint Mask, Vector4 MaskUv, Vector4 Uv, Vector4 Box, Vector2 Turn);

/// <summary>
/// One entry: corners in target pixels from the top-left (top-left, bottom-left, bottom-right,
/// top-right), texture coordinates (left, top, right, bottom), a tint as R, G, B, A bytes from the low one.
/// </summary>
public readonly record struct DrawOp(DrawOpKind Kind, uint Texture, int Width, int Height,
    Vector2 TL, Vector2 BL, Vector2 BR, Vector2 TR, Vector4 Uv, uint Rgba, bool Blend, MaskedQuad? Masked);

/// <summary>
/// The frames drawn into render textures while it is set, as they went to the driver: targets,
/// clears, clips and quads with their texture, corners, window, tint, blending and mask. Another
/// backend can draw the very same frames from it, so the two are measured on equal terms.
/// </summary>
public sealed class DrawCapture
{
    private MaskedQuad? _pending;

    public List<DrawOp> Ops { get; } = [];

    public void Clear() => Ops.Clear();

    internal void Target(uint texture, int width, int height) =>
        Ops.Add(new DrawOp(DrawOpKind.Target, texture, width, height, default, default, default, default, default, 0, false, null));

    internal void Fill(uint rgba) => Ops.Add(new DrawOp(DrawOpKind.Clear, 0, 0, 0, default, default, default, default, default, rgba, false, null));

    internal void Clip(int x, int y, int width, int height) =>
        Ops.Add(new DrawOp(DrawOpKind.Clip, 0, width, height, new Vector2(x, y), default, new Vector2(x + width, y + height), default, default, 0, false, null));

    internal void Unclip() => Ops.Add(new DrawOp(DrawOpKind.Unclip, 0, 0, 0, default, default, default, default, default, 0, false, null));

    /// <summary>The mask program's settings for the next quad.</summary>
    internal void Mask(MaskedQuad masked) => _pending = masked;

    internal void Quad(bool supported, uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector4 uv, uint rgba, bool blend)
    {
        Ops.Add(new DrawOp(supported ? DrawOpKind.Quad : DrawOpKind.Other, texture, 0, 0, tl, bl, br, tr, uv, rgba, blend, _pending));
        _pending = null;
    }
}
