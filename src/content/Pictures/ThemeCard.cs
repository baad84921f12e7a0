/*
 * Paints a still preview of a theme at thumbnail size. Paint works from back to front: background,
 * resting decorations, photo slots, then a dark gradient with the title on it. Theme measures are
 * multiplied by one scale, and each piece or slot is drawn in its own saved canvas state so its
 * transforms do not leak into the next.
 */
using SkiaSharp;
using Wishreel.Content.Themes;

namespace Wishreel.Content.Pictures;

/// <summary>
/// A theme's thumbnail, drawn from its theme file: the background, the decorations where they
/// stand, each photo frame with its placeholder, and the title in the theme's own face.
/// </summary>
public static class ThemeCard
{
    public static (int Width, int Height) SizeOf(ThemeSource theme) =>
        theme.IsLandscape ? (ThumbnailBuilder.Height, ThumbnailBuilder.Width) : (ThumbnailBuilder.Width, ThumbnailBuilder.Height);

    public static void Paint(SKCanvas canvas, ThemeSource theme)
    {
        var (width, _) = SizeOf(theme);
        // Thumbnail pixels per theme unit, taken from the width and used for both axes.
        float u = width / theme.Width;
        ThemeBackground.Paint(canvas, theme, u);
        foreach (var d in theme.Decorations.Where(d => d.Motion != "burst"))
            Pieces(canvas, d, u);
        foreach (var slot in theme.Photos)
        {
            // A slot's X and Y are its centre: the canvas moves there, turns, then steps back half
            // the size so the placeholder starts at 0, 0. The sign is flipped because Skia turns
            // clockwise for positive angles.
            float w = slot.W * u, h = slot.H * u;
            canvas.Save();
            canvas.Translate(slot.X * u, slot.Y * u);
            canvas.RotateDegrees(-slot.Rotation);
            canvas.Translate(-w / 2, -h / 2);
            ThemeFrames.Placeholder(canvas, slot, w, h);
            // The frame starts outside the photo by the Margin share of its width and height.
            canvas.Translate(-w * ThemeFrames.Margin, -h * ThemeFrames.Margin);
            ThemeFrames.Frame(canvas, slot, w, h);
            canvas.Restore();
        }
        // The title borrows the face of the first text, so a theme needs at least one.
        var face = ThemeFaces.Typeface(theme.Texts[0].Face);
        var (cw, ch) = SizeOf(theme);
        using (var scrim = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, ch * 0.7f), new SKPoint(0, ch), [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(120)], SKShaderTileMode.Clamp) })
            canvas.DrawRect(new SKRect(0, ch * 0.7f, cw, ch), scrim);
        Drawing.Text(canvas, theme.Title, cw / 2f, ch * 0.84f, ch * 0.07f, SKColors.White, face, cw - 80);
    }

    /// <summary>The decoration's pieces at rest, scattered as the template scatters them.</summary>
    private static void Pieces(SKCanvas canvas, DecorationSource d, float u)
    {
        var random = new Random(d.Seed * 7919 + d.Count);
        for (int i = 0; i < d.Count; i++)
        {
            float size = (d.Sizes[0] + random.NextSingle() * (d.Sizes[1] - d.Sizes[0])) * u;
            // These two values are drawn and dropped to hold the place in the sequence; without
            // them the positions below would change.
            random.NextSingle();
            random.NextSingle();
            // Each piece gets its own column, so they spread evenly: with four pieces, the second
            // lands between 0.3 and 0.45 of the area's width.
            float x = d.Area[0] + (d.Area[2] - d.Area[0]) * (d.Count == 1 ? 0.5f : (i + 0.2f + random.NextSingle() * 0.6f) / d.Count);
            float y = d.Area[1] + (d.Area[3] - d.Area[1]) * random.NextSingle();
            // A path replaces the scattered place only after the draws, so the sizes of later
            // pieces stay the same.
            if (d.Motion == "path")
                (x, y) = (d.Path[i % d.Path.Count][0], d.Path[i % d.Path.Count][1]);
            int px = Math.Max(8, (int)size);
            canvas.Save();
            canvas.Translate(x * u - px / 2f, y * u - px / 2f);
            using (new SKAutoCanvasRestore(canvas))
            {
                canvas.ClipRect(new SKRect(0, 0, px, px));
                ThemeArt.Paint(d.Sprite, Skia.Colour(d.Colors[i % d.Colors.Count]).WithAlpha((byte)(255 * d.Alpha)), px, canvas);
            }
            canvas.Restore();
        }
    }
}
