/*
 * Paints a theme's gradient over the frame, then its shapes in list order, so later shapes cover
 * earlier ones. Each shape's kind picks a painter from one table, and the painter multiplies
 * design coordinates by the scale to get pixels. Stars, hills and the vignette also measure the
 * canvas's clip bounds, so the canvas must be the size of the scaled frame and carry no narrower
 * clip. Painters that scatter things seed their random numbers from the shape, so repeated paints
 * give the same layout.
 */
using SkiaSharp;
using Wishreel.Content.Pictures;

namespace Wishreel.Content.Themes;

/// <summary>A theme's still background: its gradient and shapes, painted at any size of its frame.</summary>
public static class ThemeBackground
{
    /// <summary>
    /// Keys match a shape's kind exactly, case included. A ring's line is 4% of its radius but at
    /// least 2 pixels: size 300 at scale 0.5 gives 6, size 50 gives 1, raised to 2.
    /// </summary>
    private static readonly Dictionary<string, Action<SKCanvas, ShapeSource, float>> Painters = new()
    {
        ["glow"] = (c, s, u) => { using var p = Glow(s, u); c.DrawCircle(s.X * u, s.Y * u, s.Size * u, p); },
        ["circle"] = (c, s, u) => { using var p = Soft(Skia.Colour(s.Color), s.Blur * u); c.DrawCircle(s.X * u, s.Y * u, s.Size * u, p); },
        ["ring"] = (c, s, u) => { using var p = Drawing.Stroke(Skia.Colour(s.Color), Math.Max(2, s.Size * 0.04f * u)); c.DrawCircle(s.X * u, s.Y * u, s.Size * u, p); },
        ["stars"] = Stars,
        ["rays"] = Rays,
        ["hills"] = Hills,
        ["wash"] = Wash,
        ["band"] = Band,
        ["vignette"] = Vignette,
    };

    public static IEnumerable<string> ShapeKinds => Painters.Keys;

    /// <summary>Paints the background into a canvas of the theme's frame scaled by <paramref name="scale"/>.</summary>
    public static void Paint(SKCanvas canvas, ThemeSource theme, float scale)
    {
        var area = new SKRect(0, 0, theme.Width * scale, theme.Height * scale);
        var colours = theme.Background.Gradient.Select(Skia.Colour).ToArray();
        // A single colour fills flat. Several are spaced evenly along a slightly tilted line: a
        // 1080 by 1920 area runs from (0, 0) to (270, 1920).
        using (var bg = new SKPaint
        {
            Shader = colours.Length == 1
                ? SKShader.CreateColor(colours[0])
                : SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(area.Width * 0.25f, area.Height), colours, SKShaderTileMode.Clamp),
        })
            canvas.DrawRect(area, bg);
        // A kind missing from the table throws here, after the gradient and any earlier shapes are
        // already painted.
        foreach (var shape in theme.Background.Shapes)
            Painters[shape.Kind](canvas, shape, scale);
    }

    private static SKPaint Soft(SKColor colour, float blur)
    {
        var p = Drawing.Fill(colour);
        // With no blur the edge stays sharp. Otherwise half the blur becomes the filter's sigma,
        // so 40 gives 20.
        if (blur > 0)
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur / 2);
        return p;
    }

    private static SKPaint Glow(ShapeSource s, float u)
    {
        var k = Skia.Colour(s.Color);
        // Alpha drops quickly, then trails off: 200 at the centre is 70 at half the radius and 0
        // at the rim.
        return new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(s.X * u, s.Y * u), s.Size * u, [k, k.WithAlpha((byte)(k.Alpha * 0.35f)), k.WithAlpha(0)], [0, 0.5f, 1], SKShaderTileMode.Clamp),
        };
    }

    private static void Stars(SKCanvas c, ShapeSource s, float u)
    {
        var random = new Random(s.Seed);
        var k = Skia.Colour(s.Color);
        var bounds = c.DeviceClipBounds;
        for (int i = 0; i < s.Count; i++)
        {
            // Positions are fractions of the canvas, so a seed keeps its arrangement at any scale.
            // A positive Y limits the depth: 480 keeps stars in the top half, 960 or no Y uses the
            // full height. Each star takes four random numbers in a fixed order, so adding or
            // moving one rearranges the sky.
            float x = random.NextSingle() * bounds.Width, y = random.NextSingle() * bounds.Height * (s.Y > 0 ? s.Y / 1920f * 2 : 1);
            float r = (0.3f + random.NextSingle() * 0.7f) * s.Size * u;
            using var p = Drawing.Fill(k.WithAlpha((byte)(k.Alpha * (0.35f + random.NextSingle() * 0.65f))));
            c.DrawCircle(x, y, r, p);
        }
    }

    private static void Rays(SKCanvas c, ShapeSource s, float u)
    {
        var k = Skia.Colour(s.Color);
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(s.X * u, s.Y * u), s.Size * u, [k, k.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        int n = Math.Max(6, s.Count);
        for (int i = 0; i < n; i++)
        {
            using var path = new SKPath();
            // A ray fills 0.55 of half its step: with 12 rays the step is 30 degrees and the ray
            // 8.25.
            double a0 = i * 2 * Math.PI / n, a1 = a0 + Math.PI / n * 0.55;
            path.MoveTo(s.X * u, s.Y * u);
            path.LineTo(s.X * u + (float)Math.Cos(a0) * s.Size * u, s.Y * u + (float)Math.Sin(a0) * s.Size * u);
            path.LineTo(s.X * u + (float)Math.Cos(a1) * s.Size * u, s.Y * u + (float)Math.Sin(a1) * s.Size * u);
            path.Close();
            c.DrawPath(path, p);
        }
    }

    /// <summary>Rolling hills whose tops sit near y, filling to the bottom.</summary>
    private static void Hills(SKCanvas c, ShapeSource s, float u)
    {
        var b = c.DeviceClipBounds;
        var random = new Random(s.Seed);
        using var path = new SKPath();
        path.MoveTo(0, b.Height);
        path.LineTo(0, s.Y * u);
        int bumps = Math.Max(2, s.Count);
        for (int i = 0; i < bumps; i++)
        {
            // Whole-number division keeps neighbours joined and ends exactly at the right edge:
            // width 1000 with 3 bumps gives 0, 333, 666, 1000.
            float x0 = b.Width * i / bumps, x1 = b.Width * (i + 1) / bumps;
            // The curve rises only halfway to its control point, so with size 200 the tops stand
            // 60 to 140 above Y.
            path.QuadTo((x0 + x1) / 2, (s.Y - s.Size * (0.6f + random.NextSingle() * 0.8f)) * u, x1, s.Y * u);
        }
        path.LineTo(b.Width, b.Height);
        path.Close();
        using var p = Soft(Skia.Colour(s.Color), s.Blur * u);
        c.DrawPath(path, p);
    }

    /// <summary>Watercolour: overlapping soft blots around (x, y).</summary>
    private static void Wash(SKCanvas c, ShapeSource s, float u)
    {
        var random = new Random(s.Seed);
        var k = Skia.Colour(s.Color);
        for (int i = 0; i < Math.Max(1, s.Count); i++)
        {
            float x = (s.X + (random.NextSingle() - 0.5f) * s.Size * 1.6f) * u;
            float y = (s.Y + (random.NextSingle() - 0.5f) * s.Size * 0.8f) * u;
            float r = s.Size * (0.35f + random.NextSingle() * 0.4f) * u;
            // The blur is at least 0.3 of the size, so blots stay soft even when the shape sets
            // none.
            using var p = Soft(k.WithAlpha((byte)(k.Alpha * (0.4f + random.NextSingle() * 0.5f))), Math.Max(s.Blur, s.Size * 0.3f) * u);
            c.DrawCircle(x, y, r, p);
        }
    }

    /// <summary>A broad diagonal band through (x, y), turned by count degrees.</summary>
    private static void Band(SKCanvas c, ShapeSource s, float u)
    {
        using var p = Soft(Skia.Colour(s.Color), s.Blur * u);
        c.Save();
        // Count serves as the angle here. Save and Restore keep the turn from reaching later
        // shapes.
        c.RotateDegrees(s.Count, s.X * u, s.Y * u);
        c.DrawRect(new SKRect(s.X * u - 4000 * u, s.Y * u - s.Size * u / 2, s.X * u + 4000 * u, s.Y * u + s.Size * u / 2), p);
        c.Restore();
    }

    private static void Vignette(SKCanvas c, ShapeSource s, float u)
    {
        var b = c.DeviceClipBounds;
        var k = Skia.Colour(s.Color);
        // Only the shape's colour is used. At 1080 by 1920 the radius is 1440 and the middle stays
        // clear out to 792, so the corners, about 1101 away, get roughly half the colour's alpha.
        using var p = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(b.Width / 2f, b.Height / 2f), Math.Max(b.Width, b.Height) * 0.75f,
                [k.WithAlpha(0), k.WithAlpha(0), k], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawRect(new SKRect(0, 0, b.Width, b.Height), p);
    }
}
