using System.Numerics;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.UI;

/// <summary>Where a caret between two characters stands, in the text's own rectangle (y up), and whether its line reads right to left.</summary>
public readonly record struct CaretStop(int Index, float X, int Line, bool RightToLeft = false);

/// <summary>
/// Where the renderer put a text's carets the last time it drew it, so a click lands between the
/// characters the user sees. A headless run never draws; it gets an even-width estimate instead.
/// </summary>
public sealed class TextLayout
{
    private readonly List<CaretStop> _stops = [];

    /// <summary>The text this layout is for; a layout of an older text is not used.</summary>
    public string Value { get; private set; } = "";

    /// <summary>Top of the first line and the distance between lines, in the rectangle's units.</summary>
    public float Top { get; private set; }
    public float LineHeight { get; private set; } = 1;
    public int LineCount { get; private set; } = 1;

    public IReadOnlyList<CaretStop> Stops => _stops;

    public void Begin(string value, float top, float lineHeight, int lineCount)
    {
        Value = value;
        Top = top;
        LineHeight = Math.Max(1e-3f, lineHeight);
        LineCount = Math.Max(1, lineCount);
        _stops.Clear();
    }

    public void Add(int index, float x, int line, bool rightToLeft = false) => _stops.Add(new CaretStop(index, x, line, rightToLeft));

    /// <summary>Where the caret before that index is drawn: on the later line when a wrap puts it at the end of one and the start of the next.</summary>
    public CaretStop? StopOf(int index)
    {
        CaretStop? found = null;
        foreach (var s in _stops)
        {
            if (s.Index == index && (found == null || s.Line > found.Value.Line))
                found = s;
        }
        return found;
    }

    /// <summary>The caret index nearest to a point in the text's rectangle.</summary>
    public int IndexAt(Vector2 local)
    {
        if (_stops.Count == 0)
            return 0;
        int line = Math.Clamp((int)MathF.Floor((Top - local.Y) / LineHeight), 0, LineCount - 1);
        int best = _stops[0].Index;
        float bestDistance = float.MaxValue;
        bool lineSeen = false;
        foreach (var s in _stops)
        {
            if (s.Line != line)
                continue;
            lineSeen = true;
            float d = MathF.Abs(s.X - local.X);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s.Index;
            }
        }
        return lineSeen ? best : _stops[^1].Index;
    }

    /// <summary>A stand-in when nothing drew the text: every character half the font size wide, on one line.</summary>
    public static TextLayout Estimate(Text text, string value)
    {
        var layout = new TextLayout();
        var r = text.Owner.Rect?.Rect ?? default;
        float advance = Math.Max(1, text.FontSize) * 0.5f;
        var bounds = new List<int>();
        Graphemes.Boundaries(value, bounds);
        float width = (bounds.Count - 1) * advance;
        float x0 = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.X + r.Width - width,
            _ => r.X + (r.Width - width) / 2,
        };
        layout.Begin(value, r.Y + r.Height, r.Height, 1);
        for (int i = 0; i < bounds.Count; i++)
            layout.Add(bounds[i], x0 + i * advance, 0);
        return layout;
    }
}
