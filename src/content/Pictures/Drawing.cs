/*
 * Shared Skia helpers for painting pictures in memory. Png owns the surface and hands its canvas
 * to a callback, which can paint with the shape and text methods here; these draw straight onto
 * the canvas they are given. Fill, Stroke and Gradient create a new paint on each call, and the
 * caller has to dispose it. The two typefaces are loaded once, when the class is initialised.
 */
using SkiaSharp;

namespace Wishreel.Content.Pictures;

/// <summary>Drawing helpers for the content pictures: a canvas to PNG, gradients, soft shadows and the house fonts.</summary>
public static class Drawing
{
    /// <summary>
    /// Candidates in order of preference. Static initialisers run in textual order, so both lists
    /// must stay above the Title and Script properties that read them.
    /// </summary>
    private static readonly string[] TitleFonts =
    [
        "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
    ];

    private static readonly string[] ScriptFonts =
    [
        "/usr/share/fonts/opentype/dancingscript/DancingScript-Bold.otf",
        "/usr/share/fonts/opentype/dancingscript/DancingScript-Regular.otf",
    ];

    public static SKTypeface Title { get; } = Load(TitleFonts);
    public static SKTypeface Script { get; } = Load(ScriptFonts);

    /// <summary>
    /// Takes the first file that exists and that Skia can read. With none, Skia's default face
    /// keeps text drawing, though its widths and look will differ.
    /// </summary>
    private static SKTypeface Load(string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (File.Exists(path) && SKTypeface.FromFile(path) is { } face)
                return face;
        }
        return SKTypeface.Default;
    }

    /// <summary>
    /// Runs the callback at once on a transparent canvas and encodes the result. The canvas belongs
    /// to the surface disposed on return, so the callback must not keep it.
    /// </summary>
    public static byte[] Png(int width, int height, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>A house colour as Skia takes it.</summary>
    public static SKColor Sk(Wishreel.Platform.Rendering.Color c) =>
        new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// The colours run from the top left corner to the bottom right, or straight down when not
    /// diagonal. Clamp extends the end colours outside the area.
    /// </summary>
    public static SKPaint Gradient(SKRect area, SKColor from, SKColor to, bool diagonal = true) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(area.Left, area.Top),
            diagonal ? new SKPoint(area.Right, area.Bottom) : new SKPoint(area.Left, area.Bottom), [from, to], SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The shadow is the same shape in a dark colour at about 18% opacity (46 of 255), blurred and
    /// moved down. It is drawn first so the shape covers it, and the offset is undone before the
    /// shape itself is drawn.
    /// </summary>
    public static void Shadowed(SKCanvas canvas, SKRoundRect shape, SKPaint paint, float blur = 24, float offsetY = 12)
    {
        using var shadow = new SKPaint
        {
            IsAntialias = true,
            Color = new SKColor(0x1E, 0x1B, 0x2E, 46),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur / 2),
        };
        canvas.Save();
        canvas.Translate(0, offsetY);
        canvas.DrawRoundRect(shape, shadow);
        canvas.Restore();
        canvas.DrawRoundRect(shape, paint);
    }

    /// <summary>Centred text, shrunk to fit the width.</summary>
    public static void Text(SKCanvas canvas, string text, float x, float y, float size, SKColor color, SKTypeface face, float maxWidth)
    {
        using var font = new SKFont(face, size);
        // Shrinks in steps of 2 and stops once the size is 12 or less, so a very long text can
        // still be wider than maxWidth.
        while (font.MeasureText(text) > maxWidth && font.Size > 12)
            font.Size -= 2;
        using var paint = Fill(color);
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, paint);
    }

    /// <summary>
    /// Two mirrored curves: from the bottom tip up the left side to the notch, then down the right
    /// side back to the tip. Tip and notch lie 0.35 of the size below and above the centre.
    /// </summary>
    public static void Heart(SKCanvas canvas, float cx, float cy, float size, SKPaint paint)
    {
        using var path = new SKPath();
        path.MoveTo(cx, cy + size * 0.35f);
        path.CubicTo(cx - size * 0.9f, cy - size * 0.25f, cx - size * 0.35f, cy - size * 0.9f, cx, cy - size * 0.35f);
        path.CubicTo(cx + size * 0.35f, cy - size * 0.9f, cx + size * 0.9f, cy - size * 0.25f, cx, cy + size * 0.35f);
        canvas.DrawPath(path, paint);
    }

    public static void Star(SKCanvas canvas, float cx, float cy, float outer, SKPaint paint, int points = 5)
    {
        using var path = new SKPath();
        // Corners alternate between the outer radius and 0.45 of it. Five points make ten corners
        // 36 degrees apart, starting at -90 degrees, which is straight up because y grows
        // downwards.
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : outer * 0.45f;
            double a = -Math.PI / 2 + i * Math.PI / points;
            var p = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0)
                path.MoveTo(p);
            else
                path.LineTo(p);
        }
        path.Close();
        canvas.DrawPath(path, paint);
    }

    /// <summary>Confetti scattered by a seeded generator, so a picture rebuilds the same.</summary>
    public static void Confetti(SKCanvas canvas, SKRect area, int seed, int count, SKColor[] colors, float alpha = 0.9f)
    {
        // The draws below share one sequence, so adding, removing or reordering one changes the
        // picture for every existing seed.
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var c = colors[random.Next(colors.Length)].WithAlpha((byte)(255 * alpha));
            float x = area.Left + (float)random.NextDouble() * area.Width, y = area.Top + (float)random.NextDouble() * area.Height;
            // Widths run from 10 to 24 and heights from 1.5 to 2.5 times the width. Only the
            // anchor point is kept inside the area, so a piece may reach over its edge.
            float w = 10 + (float)random.NextDouble() * 14, h = w * (1.5f + (float)random.NextDouble());
            canvas.Save();
            canvas.RotateDegrees(random.Next(-60, 60), x, y);
            using var paint = Fill(c);
            // Every third piece is a circle centred on the point; the rest hang from it as strips,
            // whose corner radius of half the width makes their ends round.
            if (i % 3 == 0)
                canvas.DrawCircle(x, y, w / 2, paint);
            else
                canvas.DrawRoundRect(new SKRoundRect(new SKRect(x, y, x + w, y + h), w / 2), paint);
            canvas.Restore();
        }
    }
}
