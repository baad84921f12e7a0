using System.Drawing;

namespace Wishreel.Content.Themes;

/// <summary>
/// The boxes a theme's photos and texts take in its frame, in design pixels, with their frames,
/// tilts, sways and pulses: what the layout fits into a new shape and what its checks look at.
/// </summary>
public static class ThemeExtents
{
    public enum Kind { Photo, Text }

    public sealed record Box(Kind Kind, int Index, RectangleF Rect, bool Fixed);

    /// <summary>The photos' pictures (without their frames' art) and the texts' lines, as the checks see them.</summary>
    public static IEnumerable<Box> All(ThemeSource theme)
    {
        for (int i = 0; i < theme.Photos.Count; i++)
            yield return new Box(Kind.Photo, i, Of(theme, theme.Photos[i], frame: false), false);
        for (int i = 0; i < theme.Texts.Count; i++)
            yield return new Box(Kind.Text, i, Of(theme, theme.Texts[i]), theme.Texts[i].Fixed);
    }

    /// <summary>The box of one placed thing, centred on its place, at its scale; a photo's with its frame or without.</summary>
    public static RectangleF Of(ThemeSource theme, PlacedSource p, bool frame = true)
    {
        var (w, h) = Size(theme, p, frame);
        w *= p.Scale;
        h *= p.Scale;
        return new RectangleF(p.X - w / 2, p.Y - h / 2, w, h);
    }

    /// <summary>Width and height at scale 1, turned by the tilt and the widest sway.</summary>
    public static (float W, float H) Size(ThemeSource theme, PlacedSource p, bool frame = true)
    {
        float reach = frame ? 1 + ThemeFrames.Margin : 1;
        float w, h;
        switch (p)
        {
            case PhotoSlot photo:
                // The frame reaches beyond the picture, less where its art is soft.
                w = photo.W * reach;
                h = photo.H * reach;
                break;
            case TextSlot text:
                (w, h) = TextSize(theme, text);
                break;
            default:
                return (0, 0);
        }
        if (p.Pulse is { } pulse)
        {
            w *= pulse.Scale;
            h *= pulse.Scale;
        }
        float turn = Math.Abs(p.Rotation) + (p.Sway?.Deg ?? 0);
        if (p.Spin != 0)
            turn = 45;
        double a = Math.Min(90, turn) * Math.PI / 180;
        float c = (float)Math.Abs(Math.Cos(a)), s = (float)Math.Abs(Math.Sin(a));
        return (w * c + h * s, w * s + h * c);
    }

    private static (float W, float H) TextSize(ThemeSource theme, TextSlot t)
    {
        float w = t.Binding switch
        {
            "age" => TextBindings.Measure(t, "0") * 1.04f * 2.2f,
            "date" => TextBindings.Measure(t, "00") * 2 + TextBindings.Measure(t, "0000") + (t.Separator.Length == 0 ? t.Size * 0.6f : 2 * TextBindings.Measure(t, t.Separator) + t.Size * 0.24f),
            _ => TextBindings.Measure(t, t.Text),
        };
        // A long line shrinks to stay inside the picture.
        float most = t.MostWidth(theme.Width);
        if (t.Binding is "text" or "plain" && w > most && t.Lines > 1)
        {
            // A message allowed more lines breaks onto them first, each a little over its share of the width.
            int lines = Math.Min(t.Lines, (int)Math.Ceiling(w / most));
            return (Math.Min(most, w / lines * 1.08f), t.Size * (1 + 1.2f * (lines - 1)));
        }
        if (t.Binding is "text" or "plain" && w > most)
            w = most;
        // A size is the line's full height, ascent to descent.
        return (w, t.Size);
    }
}
