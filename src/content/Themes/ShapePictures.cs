using SkiaSharp;
using Wishreel.App.Preview;
using Wishreel.Platform.Rendering;

namespace Wishreel.Content.Themes;

/// <summary>
/// A small picture of a theme laid out in one shape, for the save card's choice of shapes: its
/// background, its photo placeholders in their frames and its default texts where that shape
/// has them.
/// </summary>
public static class ShapePictures
{
    /// <summary>The picture's short side in pixels.</summary>
    public const int ShortSide = 180;

    public static Sprite Get(ThemePictures pictures, ThemeSource laid, VideoShape shape)
    {
        float s = ShortSide / Math.Min(laid.Width, laid.Height);
        int w = (int)Math.Round(laid.Width * s), h = (int)Math.Round(laid.Height * s);
        return pictures.Get("shape-" + shape.FileTag, w, h, c => Paint(c, laid, s));
    }

    private static void Paint(SKCanvas c, ThemeSource t, float s)
    {
        ThemeBackground.Paint(c, t, s);
        foreach (var p in t.Photos)
        {
            c.Save();
            c.Translate(p.X * s, p.Y * s);
            c.RotateDegrees(p.Rotation);
            c.Scale(s * p.Scale);
            c.Translate(-p.W / 2, -p.H / 2);
            ThemeFrames.Placeholder(c, p, p.W, p.H);
            c.Translate(-p.W * ThemeFrames.Margin, -p.H * ThemeFrames.Margin);
            ThemeFrames.Frame(c, p, p.W, p.H);
            c.Restore();
        }
        foreach (var x in t.Texts)
        {
            string text = x.Binding == "date" && x.Text.Length == 8 ? $"{x.Text[..2]}{x.Separator}{x.Text[2..4]}{x.Separator}{x.Text[4..]}" : x.Text;
            using var font = new SKFont(ThemeFaces.Typeface(x.Face), x.Size);
            // A size is the line's full height, as the window draws it.
            float line = font.Metrics.Descent - font.Metrics.Ascent;
            font.Size = x.Size * (line > 0 ? x.Size / line : 1);
            float width = font.MeasureText(text);
            float most = x.MostWidth(t.Width);
            float fit = width > most && x.Binding is "text" or "plain" ? most / width : 1;
            using var paint = new SKPaint { IsAntialias = true, Color = Skia.Colour(x.Color) };
            c.Save();
            c.Translate(x.X * s, x.Y * s);
            c.RotateDegrees(x.Rotation);
            c.Scale(s * x.Scale * fit);
            c.DrawText(text, -width / 2, -(font.Metrics.Ascent + font.Metrics.Descent) / 2, SKTextAlign.Left, font, paint);
            c.Restore();
        }
    }
}
