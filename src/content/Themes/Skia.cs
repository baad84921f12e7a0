/*
 * Parses hex colour strings and blends the resulting colours for drawing, with Lighter and Darker
 * both built on Mix.
 */
using System.Globalization;
using SkiaSharp;

namespace Wishreel.Content.Themes;

/// <summary>Theme colours for drawing: #RRGGBB or #RRGGBBAA, alpha last as the scene colours read it.</summary>
public static class Skia
{
    public static SKColor Colour(string hex)
    {
        // "#FF8A7A80" gives 255, 138, 122 with alpha 128; six digits give alpha 255, fewer throw.
        var h = hex.TrimStart('#');
        byte P(int i) => byte.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new SKColor(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// White takes the colour's own alpha, so the transparency does not change.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKColor Darker(SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);
}
