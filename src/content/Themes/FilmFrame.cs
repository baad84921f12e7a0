/*
 * Paints a band of film stock round a photo as one ring, an outer rectangle minus the photo's own
 * opening, then lays two rows of translucent white sprocket holes over the bands above and below.
 */
using SkiaSharp;
using Wishreel.Content.Pictures;

namespace Wishreel.Content.Themes;

/// <summary>A frame of film round a photo: the dark stock above and below with its sprocket holes.</summary>
public static class FilmFrame
{
    public static void Draw(SKCanvas c, SKColor stock, float mx, float my, float w, float h)
    {
        float band = my * 0.92f, side = mx * 0.35f;
        using var film = Drawing.Fill(stock);
        using (var hole = ThemeFrames.Shape("film", mx, my, w, h))
        using (var outer = new SKPath())
        {
            outer.AddRect(new SKRect(mx - side, my - band, mx + w + side, my + h + band));
            using var ring = outer.Op(hole, SKPathOp.Difference);
            c.DrawPath(ring, film);
        }
        using var holes = Drawing.Fill(SKColors.White.WithAlpha(225));
        // The hole count follows the photo's width, never under four: with w 400 and my 40, band
        // is 36.8 and 400 / 33.12 gives 12.
        int count = Math.Max(4, (int)(w / (band * 0.9f)));
        float step = (w + 2 * side) / count, hw = step * 0.42f, hh = band * 0.38f;
        for (int i = 0; i < count; i++)
        {
            float x = mx - side + step * (i + 0.5f);
            foreach (float y in new[] { my - band / 2, my + h + band / 2 })
                c.DrawRoundRect(new SKRoundRect(new SKRect(x - hw / 2, y - hh / 2, x + hw / 2, y + hh / 2), hh * 0.25f), holes);
        }
    }
}
