/*
 * Draws a photo slot's artwork on canvases the caller supplies, in pictures that must line up when
 * laid over one another. Shape turns a frame name into an outline; Placeholder and Mask place it
 * at the origin of a w by h picture, while Frame shifts it inward by Margin to leave room for art
 * outside the edge. Line widths and ornaments scale with the slot's shorter side, so they keep
 * their proportions in long slots. The class keeps no changing state, so the three drawing methods
 * can run in any order.
 */
using SkiaSharp;
using Wishreel.Content.Pictures;

namespace Wishreel.Content.Themes;

/// <summary>
/// Photo frames: the shape a slot's picture is cut to, the placeholder picture shown until the
/// user's photo arrives, and the frame drawn over the picture's edge.
/// </summary>
public static class ThemeFrames
{
    /// <summary>The frame picture reaches this share of the slot's size beyond each edge.</summary>
    public const float Margin = 0.12f;

    /// <summary>
    /// Shape and Frame match these names literally. A name without a case of its own still draws:
    /// it gets the rounded outline and the plain line.
    /// </summary>
    public static readonly string[] Kinds = ["circle", "heart", "rounded", "ornate", "porthole", "polaroid", "film"];

    /// <summary>The slot's shape in a w by h box.</summary>
    public static SKPath Shape(string frame, float x, float y, float w, float h)
    {
        // The caller owns the returned path and disposes it, as the callers here do.
        var path = new SKPath();
        switch (frame)
        {
            // The oval fills the box, so it is a true circle only when w equals h.
            case "circle" or "porthole":
                path.AddOval(new SKRect(x, y, x + w, y + h));
                break;
            case "heart":
                // The outline runs from the bottom tip up the left lobe to the notch at 26% of the
                // height, then back down as a mirror image. Some control points lie 2% outside the
                // box, but the curve itself stays within it.
                float cx = x + w / 2;
                path.MoveTo(cx, y + h * 0.97f);
                path.CubicTo(x - w * 0.02f, y + h * 0.62f, x - w * 0.02f, y + h * 0.08f, x + w * 0.27f, y + h * 0.06f);
                path.CubicTo(x + w * 0.4f, y + h * 0.05f, cx, y + h * 0.16f, cx, y + h * 0.26f);
                path.CubicTo(cx, y + h * 0.16f, x + w * 0.6f, y + h * 0.05f, x + w * 0.73f, y + h * 0.06f);
                path.CubicTo(x + w * 1.02f, y + h * 0.08f, x + w * 1.02f, y + h * 0.62f, cx, y + h * 0.97f);
                path.Close();
                break;
            default:
                // The corner radius follows the shorter side: a 200 by 300 slot gets 16, or 2 for
                // polaroid and film. Ornate and unknown names also land here.
                path.AddRoundRect(new SKRoundRect(new SKRect(x, y, x + w, y + h), Math.Min(w, h) * (frame is "polaroid" or "film" ? 0.01f : 0.08f)));
                break;
        }
        return path;
    }

    /// <summary>The placeholder: a soft portrait silhouette on the slot's tint, inside the slot's shape.</summary>
    public static void Placeholder(SKCanvas c, PhotoSlot slot, float w, float h)
    {
        using var shape = Shape(slot.Frame, 0, 0, w, h);
        var tint = Skia.Colour(slot.Tint);
        // The clip lasts until Restore; without the pair it would go on cutting whatever the
        // caller draws next.
        c.Save();
        c.ClipPath(shape, antialias: true);
        using (var bg = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w * 0.3f, h), [Skia.Lighter(tint, 0.55f), tint, Skia.Darker(tint, 0.2f)], [0, 0.6f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawRect(new SKRect(0, 0, w, h), bg);
        float u = Math.Min(w, h);
        using var figure = Drawing.Fill(SKColors.White.WithAlpha(150));
        c.DrawCircle(w / 2, h * 0.42f, u * 0.16f, figure);
        // In a 100 by 100 slot the head spans 26 to 58 down the picture and the shoulders 64 to
        // 120, so the clip cuts them off at the bottom edge. The gap keeps the two translucent
        // shapes from doubling where they would meet.
        c.DrawOval(w / 2, h * 0.42f + u * 0.5f, u * 0.32f, u * 0.28f, figure);
        using var glow = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.3f, h * 0.2f), u * 0.6f, [SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp) };
        c.DrawRect(new SKRect(0, 0, w, h), glow);
        c.Restore();
    }

    /// <summary>The slot's shape filled: its alpha cuts whatever picture the slot shows.</summary>
    public static void Mask(SKCanvas c, PhotoSlot slot, float w, float h)
    {
        using var shape = Shape(slot.Frame, 0, 0, w, h);
        using var fill = Drawing.Fill(SKColors.White);
        c.DrawPath(shape, fill);
    }

    /// <summary>The frame over a slot of w by h, drawn in a picture larger by <see cref="Margin"/> on each side.</summary>
    public static void Frame(SKCanvas c, PhotoSlot slot, float w, float h)
    {
        // The canvas must hold 1.24 times the slot each way: a 200 by 300 slot has margins of 24
        // and 36 and needs 248 by 372.
        float mx = w * Margin, my = h * Margin;
        var colour = Skia.Colour(slot.FrameColor);
        float u = Math.Min(w, h);
        using var shape = Shape(slot.Frame, mx, my, w, h);
        using (var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = u * 0.05f, Color = new SKColor(0x1E, 0x1B, 0x2E, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, u * 0.03f) })
        {
            // The shadow goes down first, nudged downward, so the frame covers part of it. Restore
            // undoes the nudge before the frame itself is drawn.
            c.Save();
            c.Translate(0, u * 0.02f);
            c.DrawPath(shape, shadow);
            c.Restore();
        }
        switch (slot.Frame)
        {
            case "ornate":
                Ornate(c, colour, mx, my, w, h, u);
                break;
            case "porthole":
                using (var metal = new SKPaint
                {
                    IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = u * 0.1f,
                    Shader = SKShader.CreateLinearGradient(new SKPoint(mx, my), new SKPoint(mx + w, my + h), [Skia.Lighter(colour, 0.6f), colour, Skia.Darker(colour, 0.35f)], SKShaderTileMode.Clamp),
                })
                    c.DrawPath(shape, metal);
                using (var bolt = Drawing.Fill(Skia.Darker(colour, 0.3f)))
                {
                    for (int i = 0; i < 10; i++)
                    {
                        // Ten bolts stand 36 degrees apart, centred on the outline and so on the
                        // middle of the metal stroke.
                        double a = i * Math.PI / 5;
                        c.DrawCircle(mx + w / 2 + (float)Math.Cos(a) * w / 2, my + h / 2 + (float)Math.Sin(a) * h / 2, u * 0.02f, bolt);
                    }
                }
                // Angles run clockwise from the right, so 200 to 260 degrees puts the glare at the
                // upper left, inside the ring.
                using (var glare = Drawing.Stroke(SKColors.White.WithAlpha(110), u * 0.025f))
                    c.DrawArc(new SKRect(mx + w * 0.12f, my + h * 0.12f, mx + w * 0.88f, my + h * 0.88f), 200, 60, false, glare);
                break;
            case "polaroid":
                using (var card = Drawing.Fill(colour))
                using (var hole = Shape("rounded", mx, my, w, h))
                using (var outer = new SKPath())
                {
                    // The card's lower lip reaches 0.11 of the shorter side, just within the 0.12
                    // margin; a deeper one could be cut off by the picture's edge.
                    outer.AddRect(new SKRect(mx - u * 0.06f, my - u * 0.06f, mx + w + u * 0.06f, my + h + u * 0.11f));
                    // Subtracting the hole leaves the photo uncovered. The hole's corners are
                    // rounder than the polaroid's own shape, so the card overlaps the photo's
                    // corners.
                    using var ring = outer.Op(hole, SKPathOp.Difference);
                    c.DrawPath(ring, card);
                }
                break;
            case "film":
                FilmFrame.Draw(c, colour, mx, my, w, h);
                break;
            default:
                using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = u * 0.035f, Color = colour })
                    c.DrawPath(shape, line);
                // Despite its name, inset is larger than the slot. With a shorter side of 200 the
                // main line ends 3.5 outside the edge and this thin one runs from 6.2 to 7.8.
                using (var inner = Drawing.Stroke(colour.WithAlpha(110), u * 0.008f))
                using (var inset = Shape(slot.Frame, mx - u * 0.035f, my - u * 0.035f, w + u * 0.07f, h + u * 0.07f))
                    c.DrawPath(inset, inner);
                break;
        }
    }

    private static void Ornate(SKCanvas c, SKColor gold, float mx, float my, float w, float h, float u)
    {
        using var metal = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = u * 0.03f,
            Shader = SKShader.CreateLinearGradient(new SKPoint(mx, my), new SKPoint(mx + w, my + h),
                [Skia.Lighter(gold, 0.5f), gold, Skia.Darker(gold, 0.3f), Skia.Lighter(gold, 0.4f)], SKShaderTileMode.Mirror),
        };
        using (var outer = Shape("rounded", mx, my, w, h))
            c.DrawPath(outer, metal);
        // The same paint is reused thinner, so the heavy outline has to be drawn before this
        // change.
        metal.StrokeWidth = u * 0.008f;
        using (var inner = Shape("rounded", mx - u * 0.045f, my - u * 0.045f, w + u * 0.09f, h + u * 0.09f))
            c.DrawPath(inner, metal);
        // The shader is shared with metal, which therefore has to stay undisposed while the
        // ornaments are drawn.
        using var fill = new SKPaint { IsAntialias = true, Shader = metal.Shader };
        // One top-left scroll serves all four corners, flipped by the signs. The gradient moves
        // with the canvas, so each corner's origin falls at -0.12 along it, which Mirror folds
        // back to 0.12; the corners are thus shaded alike, as reflections.
        foreach (var (x, y, sx, sy) in new[] { (mx, my, 1, 1), (mx + w, my, -1, 1), (mx, my + h, 1, -1), (mx + w, my + h, -1, -1) })
        {
            c.Save();
            c.Translate(x, y);
            c.Scale(sx, sy);
            using var scroll = new SKPath();
            scroll.MoveTo(-u * 0.06f, u * 0.2f);
            scroll.CubicTo(-u * 0.08f, u * 0.02f, u * 0.02f, -u * 0.08f, u * 0.2f, -u * 0.06f);
            scroll.CubicTo(u * 0.06f, -u * 0.02f, -u * 0.02f, u * 0.06f, -u * 0.06f, u * 0.2f);
            c.DrawPath(scroll, fill);
            c.DrawCircle(-u * 0.025f, -u * 0.025f, u * 0.028f, fill);
            c.Restore();
        }
        foreach (var (x, y) in new[] { (mx + w / 2, my), (mx + w / 2, my + h) })
        {
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(45);
            c.DrawRect(new SKRect(-u * 0.03f, -u * 0.03f, u * 0.03f, u * 0.03f), fill);
            c.Restore();
        }
    }
}
