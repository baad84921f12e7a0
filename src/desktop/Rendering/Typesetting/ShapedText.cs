using System.Globalization;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Wishreel.Desktop.Rendering.Typesetting;

/// <summary>One glyph as shaped: advance and offsets in units of the text's size, the scale of its em to that size, and the text index it came from.</summary>
internal readonly record struct ShapedGlyph(FontFace Face, uint Id, int Cluster, float Advance, float OffsetX, float OffsetY, float Scale);

/// <summary>A stretch of text in one face and one direction, its glyphs in drawing order.</summary>
internal readonly record struct ShapedRun(int Start, int End, byte Level, int FirstGlyph, int GlyphCount);

/// <summary>
/// A text shaped once by HarfBuzz, with each cluster in the face that has it and the levels of the
/// Unicode bidirectional algorithm. Measured in units of its size, it serves every size; it is laid out in lines
/// for a width on demand.
/// </summary>
internal sealed class ShapedText
{
    private readonly List<(float Width, bool Wrap, LaidText Laid)> _layouts = [];

    public ShapedText(string text, FontFace primary, byte[] levels, List<ShapedRun> runs, List<ShapedGlyph> glyphs, float[] advances, int[] boundaries)
    {
        Text = text;
        Primary = primary;
        Levels = levels;
        Runs = runs;
        Glyphs = glyphs;
        Advances = advances;
        Boundaries = boundaries;
    }

    public string Text { get; }
    public FontFace Primary { get; }

    /// <summary>The bidirectional embedding level of each UTF-16 unit: odd is right to left.</summary>
    public byte[] Levels { get; }

    public List<ShapedRun> Runs { get; }
    public List<ShapedGlyph> Glyphs { get; }

    /// <summary>The advance each text index carries (its glyphs', at the cluster's first index), for breaking lines.</summary>
    public float[] Advances { get; }

    /// <summary>Grapheme cluster boundaries, 0 and the length included.</summary>
    public int[] Boundaries { get; }

    /// <summary>Ascent over ascent and descent of the primary face: where the baseline sits in a line of height 1.</summary>
    public float BaselineFromTop => Primary.Ascender / Math.Max(1e-3f, Primary.Ascender + Primary.Descender);

    public LaidText Layout(float maxWidth, bool wrap)
    {
        if (!wrap)
            maxWidth = float.PositiveInfinity;
        foreach (var (w, wr, laid) in _layouts)
        {
            if (wr == wrap && (w == maxWidth || (float.IsPositiveInfinity(w) && float.IsPositiveInfinity(maxWidth))))
                return laid;
        }
        var result = LaidText.Build(this, maxWidth);
        if (_layouts.Count >= 6)
            _layouts.RemoveAt(0);
        _layouts.Add((maxWidth, wrap, result));
        return result;
    }

    /// <summary>Shapes a text: graphemes to faces, the bidirectional levels, runs, then HarfBuzz on each run.</summary>
    public static ShapedText Shape(string text, FontFace primary, FontCatalog catalog, Bidi bidi)
    {
        var levels = bidi.Levels(text);
        var boundaries = new List<int>(text.Length + 1) { 0 };
        var faces = new FontFace[text.Length];
        for (int at = 0; at < text.Length;)
        {
            int len = StringInfo.GetNextTextElementLength(text.AsSpan(at));
            var face = text[at] < 0x80 && len == 1 && primary.Has(text[at]) ? primary : catalog.For(primary, text.Substring(at, len));
            for (int k = at; k < at + len; k++)
                faces[k] = face;
            at += len;
            boundaries.Add(at);
        }

        var runs = new List<ShapedRun>();
        var glyphs = new List<ShapedGlyph>(text.Length);
        var advances = new float[text.Length];
        using var buffer = new Buffer();
        int start = 0;
        while (start < text.Length)
        {
            if (text[start] == '\n')
            {
                start++;
                continue;
            }
            int end = start + 1;
            while (end < text.Length && text[end] != '\n' && faces[end] == faces[start] && levels[end] == levels[start])
                end++;
            int first = glyphs.Count;
            ShapeRun(buffer, text, start, end, faces[start], levels[start], primary, glyphs, advances);
            runs.Add(new ShapedRun(start, end, levels[start], first, glyphs.Count - first));
            start = end;
        }
        return new ShapedText(text, primary, levels, runs, glyphs, advances, [.. boundaries]);
    }

    private static void ShapeRun(Buffer buffer, string text, int start, int end, FontFace face, byte level, FontFace primary,
        List<ShapedGlyph> glyphs, float[] advances)
    {
        buffer.ClearContents();
        buffer.AddUtf16(text.AsSpan(), start, end - start);
        buffer.Direction = (level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        face.Shaper.Shape(buffer);
        // A text's size is the height of its line, ascent to descent, as the themes measure it; the em is a little smaller.
        float scale = SizeMatch(primary, face) / Math.Max(0.5f, primary.Ascender + primary.Descender);
        float em = face.UnitsPerEm;
        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        for (int i = 0; i < infos.Length; i++)
        {
            int cluster = (int)infos[i].Cluster;
            float advance = positions[i].XAdvance / em * scale;
            glyphs.Add(new ShapedGlyph(face, infos[i].Codepoint, cluster, advance, positions[i].XOffset / em * scale, positions[i].YOffset / em * scale, scale));
            if (cluster >= 0 && cluster < advances.Length)
                advances[cluster] += advance;
        }
    }

    /// <summary>
    /// A fallback face drawn so its letters stand as tall as the primary's: the mean of the ratios of capital
    /// and small-letter heights, so a display face with tall capitals or a large x-height gets fallbacks that
    /// look set in it. Noto faces for other scripts are drawn to match their own Latin, so their Latin heights
    /// stand for the script; a face that gives none is taken to have Noto Sans's. Emoji stay at the em.
    /// </summary>
    internal static float SizeMatch(FontFace primary, FontFace face)
    {
        if (ReferenceEquals(primary, face) || face.IsColor)
            return 1f;
        float caps = Ratio(primary.CapHeight, face.CapHeight, NotoCapHeight);
        float small = Ratio(primary.XHeight, face.XHeight, NotoXHeight);
        return Math.Clamp(MathF.Sqrt(caps * small), 0.75f, 1.5f);
    }

    private const float NotoCapHeight = 0.714f, NotoXHeight = 0.536f;

    private static float Ratio(float primary, float face, float unknown) =>
        primary <= 0 ? 1f : primary / (face > 0 ? face : unknown);
}
