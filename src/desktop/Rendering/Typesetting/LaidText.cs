namespace Wishreel.Desktop.Rendering.Typesetting;

/// <summary>A glyph placed on its line: its pen position from the line's left edge and its advance, in units of the text size; offsets move its picture only.</summary>
internal readonly record struct PlacedGlyph(FontFace Face, uint Id, int Cluster, float Pen, float Advance, float OffsetX, float OffsetY, float Scale);

/// <summary>One line of laid-out text: its text range, its width and its glyphs from left to right.</summary>
internal sealed class LaidLine(int start, int end, float width, bool rightToLeft, PlacedGlyph[] glyphs)
{
    public int Start { get; } = start;
    public int End { get; } = end;
    public float Width { get; } = width;

    /// <summary>The line's paragraph reads right to left.</summary>
    public bool RightToLeft { get; } = rightToLeft;

    public PlacedGlyph[] Glyphs { get; } = glyphs;
}

/// <summary>
/// A shaped text broken into lines for one width (at spaces, else between clusters), each line's
/// runs put in visual order by the bidirectional levels. Gives where every caret stands.
/// </summary>
internal sealed class LaidText
{
    private LaidText(ShapedText shaped, List<LaidLine> lines)
    {
        Shaped = shaped;
        Lines = lines;
    }

    public ShapedText Shaped { get; }
    public List<LaidLine> Lines { get; }

    public float Widest => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);

    /// <summary>A lone word a little wider than its line stands whole rather than lose its last letters to the next line.</summary>
    private const float WordSlack = 1.15f;

    public static LaidText Build(ShapedText shaped, float maxWidth)
    {
        var text = shaped.Text;
        var lines = new List<LaidLine>();
        var b = shaped.Boundaries;
        int lineStart = 0, lastSpace = -1;
        float width = 0;
        for (int k = 0; k + 1 < b.Length; k++)
        {
            int at = b[k], next = b[k + 1];
            if (text[at] == '\n')
            {
                lines.Add(Line(shaped, lineStart, at));
                lineStart = next;
                width = 0;
                lastSpace = -1;
                continue;
            }
            float advance = 0;
            for (int i = at; i < next; i++)
                advance += shaped.Advances[i];
            if (width + advance > maxWidth && at > lineStart && !char.IsWhiteSpace(text[at])
                && (lastSpace > lineStart || WordWidth(shaped, lineStart) > maxWidth * WordSlack))
            {
                int breakAt = lastSpace > lineStart ? lastSpace : at;
                lines.Add(Line(shaped, lineStart, breakAt));
                lineStart = lastSpace > lineStart ? lastSpace + 1 : at;
                width = 0;
                for (int i = lineStart; i < at; i++)
                    width += shaped.Advances[i];
                lastSpace = -1;
            }
            if (char.IsWhiteSpace(text[at]))
                lastSpace = at;
            width += advance;
        }
        lines.Add(Line(shaped, lineStart, text.Length));
        return new LaidText(shaped, lines);
    }

    private static float WordWidth(ShapedText shaped, int start)
    {
        float width = 0;
        for (int i = start; i < shaped.Text.Length && !char.IsWhiteSpace(shaped.Text[i]); i++)
            width += shaped.Advances[i];
        return width;
    }

    /// <summary>The line's glyphs in visual order: runs reversed from the highest level down to the lowest odd one.</summary>
    private static LaidLine Line(ShapedText shaped, int start, int end)
    {
        var pieces = new List<(byte Level, List<ShapedGlyph> Glyphs)>();
        foreach (var run in shaped.Runs)
        {
            if (run.End <= start || run.Start >= end)
                continue;
            var list = new List<ShapedGlyph>(run.GlyphCount);
            for (int g = run.FirstGlyph; g < run.FirstGlyph + run.GlyphCount; g++)
            {
                var glyph = shaped.Glyphs[g];
                if (glyph.Cluster >= start && glyph.Cluster < end)
                    list.Add(glyph);
            }
            pieces.Add((run.Level, list));
        }
        if (pieces.Count > 1)
        {
            byte highest = pieces.Max(p => p.Level);
            byte lowestOdd = (byte)(pieces.Where(p => (p.Level & 1) == 1).Select(p => (int)p.Level).DefaultIfEmpty(highest + 1).Min());
            for (int level = highest; level >= lowestOdd && level > 0; level--)
            {
                for (int i = 0; i < pieces.Count;)
                {
                    if (pieces[i].Level < level)
                    {
                        i++;
                        continue;
                    }
                    int j = i;
                    while (j < pieces.Count && pieces[j].Level >= level)
                        j++;
                    pieces.Reverse(i, j - i);
                    i = j;
                }
            }
        }
        var placed = new List<PlacedGlyph>();
        float x = 0;
        foreach (var (_, glyphs) in pieces)
        {
            foreach (var g in glyphs)
            {
                placed.Add(new PlacedGlyph(g.Face, g.Id, g.Cluster, x, g.Advance, g.OffsetX, g.OffsetY, g.Scale));
                x += g.Advance;
            }
        }
        // Spaces that end a wrapped line take no room.
        float width = x;
        for (int i = end - 1; i >= start && char.IsWhiteSpace(shaped.Text[i]); i--)
            width -= shaped.Advances[i];
        bool rtl = start < shaped.Levels.Length ? ParagraphRightToLeft(shaped, start) : false;
        return new LaidLine(start, end, Math.Max(0, width), rtl, [.. placed]);
    }

    /// <summary>A paragraph reads right to left when its first strong character does: its lowest level is odd.</summary>
    private static bool ParagraphRightToLeft(ShapedText shaped, int start)
    {
        int p = start;
        while (p > 0 && shaped.Text[p - 1] != '\n')
            p--;
        int e = shaped.Text.IndexOf('\n', p);
        if (e < 0)
            e = shaped.Text.Length;
        byte lowest = byte.MaxValue;
        for (int i = p; i < e; i++)
            lowest = Math.Min(lowest, shaped.Levels[i]);
        return lowest != byte.MaxValue && (lowest & 1) == 1;
    }

    /// <summary>
    /// The left and right edge, in units of the text size from the line's left, of each grapheme of a line, and
    /// whether it reads right to left. A cluster a ligature swallowed stands at the edge of the one before.
    /// </summary>
    public void Extents(LaidLine line, List<(int Start, int End, float Left, float Right, bool Rtl)> into)
    {
        into.Clear();
        var shaped = Shaped;
        var b = shaped.Boundaries;
        foreach (var bound in EnumerateGraphemes(b, line.Start, line.End))
        {
            float left = float.MaxValue, right = float.MinValue;
            foreach (var glyph in line.Glyphs)
            {
                if (glyph.Cluster < bound.Start || glyph.Cluster >= bound.End)
                    continue;
                left = Math.Min(left, glyph.Pen);
                right = Math.Max(right, glyph.Pen + glyph.Advance);
            }
            if (left > right)
                left = right = into.Count > 0 ? into[^1].Right : 0;
            into.Add((bound.Start, bound.End, left, right, (shaped.Levels[bound.Start] & 1) == 1));
        }
    }

    private static IEnumerable<(int Start, int End)> EnumerateGraphemes(int[] b, int start, int end)
    {
        for (int k = 0; k + 1 < b.Length; k++)
        {
            if (b[k] >= start && b[k + 1] <= end)
                yield return (b[k], b[k + 1]);
        }
    }
}
