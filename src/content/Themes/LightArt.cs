using SkiaSharp;
using Wishreel.Content.Pictures;

namespace Wishreel.Content.Themes;

/// <summary>Pieces made of light: a light leak's warm streak, and a paper lantern glowing from inside.</summary>
public static class LightArt
{
    /// <summary>A soft diagonal streak of light, brightest at its heart, for drifting over a slideshow.</summary>
    public static void Leak(SKCanvas c, float s, SKColor k)
    {
        c.Save();
        c.RotateDegrees(-28, s / 2, s / 2);
        c.Scale(1, 0.42f, s / 2, s / 2);
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s / 2), s * 0.5f,
                [Skia.Lighter(k, 0.5f), k.WithAlpha((byte)(k.Alpha * 0.6f)), k.WithAlpha(0)], [0, 0.45f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(s / 2, s / 2, s * 0.5f, p);
        c.Restore();
    }

    /// <summary>A round paper lantern with its ribs, a gold cap and foot and a tassel, lit from inside.</summary>
    public static void Lantern(SKCanvas c, float s, SKColor k)
    {
        using (var halo = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s * 0.5f), s * 0.5f, [k.WithAlpha(110), k.WithAlpha(0)], SKShaderTileMode.Clamp) })
            c.DrawCircle(s / 2, s * 0.5f, s * 0.5f, halo);
        var gold = SKColor.Parse("#F2B134");
        using (var str = Drawing.Stroke(gold, s * 0.012f))
            c.DrawLine(s / 2, 0, s / 2, s * 0.2f, str);
        using (var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.5f, s * 0.48f), s * 0.32f, [Skia.Lighter(k, 0.55f), k, Skia.Darker(k, 0.35f)], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        })
            c.DrawOval(s / 2, s * 0.5f, s * 0.3f, s * 0.25f, body);
        using (var rib = Drawing.Stroke(Skia.Darker(k, 0.4f).WithAlpha(140), s * 0.01f))
        {
            foreach (float f in new[] { 0.35f, 0.68f })
                c.DrawOval(s / 2, s * 0.5f, s * 0.3f * f, s * 0.25f, rib);
            c.DrawLine(s / 2, s * 0.25f, s / 2, s * 0.75f, rib);
        }
        using var cap = Drawing.Fill(gold);
        c.DrawRoundRect(new SKRoundRect(new SKRect(s * 0.38f, s * 0.2f, s * 0.62f, s * 0.27f), s * 0.02f), cap);
        c.DrawRoundRect(new SKRoundRect(new SKRect(s * 0.38f, s * 0.73f, s * 0.62f, s * 0.8f), s * 0.02f), cap);
        using var tassel = Drawing.Stroke(gold, s * 0.02f);
        for (int i = -1; i <= 1; i++)
            c.DrawLine(s / 2 + i * s * 0.02f, s * 0.8f, s / 2 + i * s * 0.03f, s * 0.95f, tassel);
    }
}
