using Wishreel.App.Scenes.Kit;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using PColor = Wishreel.Platform.Rendering.Color;
using Text = Wishreel.Platform.UI.Text;

namespace Wishreel.Desktop.Rendering;

public sealed partial class Renderer
{
    private const float MinFitSize = 10f;

    private static readonly PColor SelectionColor = Palette.Secondary with { A = 0.32f };

    private readonly List<(int Start, int End, float Width)> _lines = [];
    private readonly List<int> _boundaries = [];

    /// <summary>What an input field adds to its text: the caret (or -1), the selection, where to note the carets.</summary>
    private readonly record struct TextEdit(int Caret, int SelectionStart, int SelectionEnd, TextLayout? Layout)
    {
        public static readonly TextEdit None = new(-1, 0, 0, null);
    }

    private void DrawText(Text text, in Affine xf, Rect r, PColor color, in TextEdit edit)
    {
        string s = text.Value ?? "";
        if ((s.Length == 0 && edit.Caret < 0 && edit.Layout == null) || color.A <= 0.002f)
            return;
        float pxScale = Math.Max(xf.UniformScale, 1e-4f);
        float size = Math.Max(1, text.FontSize);
        if (text.BestFit)
            size = FitSize(text, s, r, size, pxScale);
        var atlas = _fonts.Get(text.Font, size * pxScale);
        SetMode(DrawMode.Plain);
        var map = xf;
        DrawTextBlock(ref map, atlas, s, size, r, text.Alignment, text.LineSpacing, text.Wrap, color, edit, 1f / pxScale);
    }

    /// <summary>The largest size, down to a floor, at which the text fits its rectangle.</summary>
    private float FitSize(Text text, string s, Rect r, float size, float pxScale)
    {
        var atlas = _fonts.Get(text.Font, size * pxScale);
        while (size > MinFitSize)
        {
            float scale = size / atlas.BaseSize;
            Layout(atlas, s, scale, r.Width, text.Wrap);
            float height = size + (_lines.Count - 1) * size * text.LineSpacing;
            bool fits = height <= r.Height + 0.5f;
            foreach (var line in _lines)
                fits &= line.Width <= r.Width + 0.5f;
            if (fits)
                break;
            size = Math.Max(MinFitSize, size * 0.92f);
        }
        return size;
    }

    /// <summary>Lays the text out in <paramref name="r"/> (y up) and draws its glyphs through <paramref name="map"/>.</summary>
    private void DrawTextBlock<TMap>(ref TMap map, FontAtlas atlas, string s, float size, Rect r, TextAnchor anchor,
        float lineSpacing, bool wrap, PColor color, in TextEdit edit, float onePixel) where TMap : struct, IPointMap
    {
        float scale = size / atlas.BaseSize;
        Layout(atlas, s, scale, r.Width, wrap);
        float lineHeight = size * lineSpacing;
        float blockHeight = size + (_lines.Count - 1) * lineHeight;
        float top = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.Y + r.Height,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.Y + blockHeight,
            _ => r.Y + r.Height / 2 + blockHeight / 2,
        };
        var (cr, cg, cb, ca) = color.ToBytes();
        float pad = atlas.Padding;
        if (edit.Layout != null)
            NoteCarets(edit.Layout, atlas, s, scale, r, anchor, top, lineHeight);
        if (edit.SelectionEnd > edit.SelectionStart)
            DrawSelection(ref map, atlas, s, scale, r, anchor, top, lineHeight, size, edit, color);

        for (int li = 0; li < _lines.Count; li++)
        {
            var (start, end, width) = _lines[li];
            float x = LineStart(anchor, r, width);
            float lineTop = top - li * lineHeight;
            int i = start;
            while (i < end)
            {
                Rune.DecodeFromUtf16(s.AsSpan(i, end - i), out var rune, out int used);
                i += used;
                if (!atlas.TryGet(rune.Value, out var owner, out var g) && !atlas.TryGet('?', out owner, out g))
                    continue;
                if (g.W > 0 && g.H > 0)
                {
                    float tw = owner.Texture.Width, th = owner.Texture.Height;
                    float x0 = x + (g.OffsetX - pad) * scale;
                    // Symbol faces sit on other metrics; centre their glyphs on this face's capitals.
                    float offsetY = ReferenceEquals(owner, atlas) ? g.OffsetY : atlas.CapMiddle - g.H / 2;
                    float y0 = lineTop - (offsetY - pad) * scale;
                    float x1 = x0 + (g.W + 2 * pad) * scale;
                    float y1 = y0 - (g.H + 2 * pad) * scale;
                    EmitQuad(owner.Texture.Id,
                        map.Map(new Vector2(x0, y0)), map.Map(new Vector2(x0, y1)), map.Map(new Vector2(x1, y1)), map.Map(new Vector2(x1, y0)),
                        (g.X - pad) / tw, (g.Y - pad) / th, (g.X + g.W + pad) / tw, (g.Y + g.H + pad) / th, cr, cg, cb, ca);
                }
                x += g.Advance * scale;
            }
        }

        int caret = edit.Caret;
        if (caret >= 0)
        {
            int line = 0;
            while (line < _lines.Count - 1 && caret > _lines[line].End)
                line++;
            var (start, _, width) = _lines.Count > 0 ? _lines[line] : (0, 0, 0f);
            float x = LineStart(anchor, r, width) + Measure(atlas, s, start, Math.Max(start, caret), scale);
            float w = Math.Max(2 * onePixel, size * 0.06f);
            float lineTop = top - line * lineHeight;
            uint white = Rlgl.GetTextureIdDefault();
            EmitQuad(white,
                map.Map(new Vector2(x, lineTop + size * 0.05f)), map.Map(new Vector2(x, lineTop - size * 1.1f)),
                map.Map(new Vector2(x + w, lineTop - size * 1.1f)), map.Map(new Vector2(x + w, lineTop + size * 0.05f)),
                0, 0, 1, 1, cr, cg, cb, ca);
        }
    }

    /// <summary>Every caret place of the laid-out text, so a click finds the character under it.</summary>
    private void NoteCarets(TextLayout layout, FontAtlas atlas, string s, float scale, Rect r, TextAnchor anchor, float top, float lineHeight)
    {
        layout.Begin(s, top, lineHeight, _lines.Count);
        Graphemes.Boundaries(s, _boundaries);
        int b = 0;
        for (int li = 0; li < _lines.Count; li++)
        {
            var (start, end, width) = _lines[li];
            float x = LineStart(anchor, r, width);
            int from = start;
            while (b < _boundaries.Count && _boundaries[b] < start)
                b++;
            for (int k = b; k < _boundaries.Count && _boundaries[k] <= end; k++)
            {
                x += Measure(atlas, s, from, _boundaries[k], scale);
                from = _boundaries[k];
                layout.Add(from, x, li);
            }
        }
    }

    private void DrawSelection<TMap>(ref TMap map, FontAtlas atlas, string s, float scale, Rect r, TextAnchor anchor, float top,
        float lineHeight, float size, in TextEdit edit, PColor color) where TMap : struct, IPointMap
    {
        var (cr, cg, cb, _) = SelectionColor.ToBytes();
        byte alpha = (byte)Math.Clamp(SelectionColor.A * color.A * 255f, 0, 255);
        uint white = Rlgl.GetTextureIdDefault();
        for (int li = 0; li < _lines.Count; li++)
        {
            var (start, end, width) = _lines[li];
            int a = Math.Max(start, edit.SelectionStart), b = Math.Min(end, edit.SelectionEnd);
            if (b <= a)
                continue;
            float x0 = LineStart(anchor, r, width) + Measure(atlas, s, start, a, scale);
            float x1 = x0 + Measure(atlas, s, a, b, scale);
            float y0 = top - li * lineHeight + size * 0.05f, y1 = top - li * lineHeight - size * 1.1f;
            EmitQuad(white, map.Map(new Vector2(x0, y0)), map.Map(new Vector2(x0, y1)), map.Map(new Vector2(x1, y1)), map.Map(new Vector2(x1, y0)),
                0, 0, 1, 1, cr, cg, cb, alpha);
        }
    }

    private static float LineStart(TextAnchor anchor, Rect r, float width) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.X + r.Width - width,
        _ => r.X + (r.Width - width) / 2,
    };

    private static float Advance(FontAtlas atlas, int codepoint, float scale) =>
        atlas.TryGet(codepoint, out _, out var g) || atlas.TryGet('?', out _, out g) ? g.Advance * scale : 0;

    private static float Measure(FontAtlas atlas, string s, int start, int end, float scale)
    {
        float w = 0;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(s.AsSpan(i, end - i), out var rune, out int used);
            i += used;
            w += Advance(atlas, rune.Value, scale);
        }
        return w;
    }

    /// <summary>Splits the text into lines at newlines and, when wrapping, at the last space that fits.</summary>
    private void Layout(FontAtlas atlas, string s, float scale, float maxWidth, bool wrap)
    {
        _lines.Clear();
        int lineStart = 0, lastSpace = -1, i = 0;
        float width = 0, widthAtSpace = 0;
        while (i < s.Length)
        {
            if (s[i] == '\n')
            {
                _lines.Add((lineStart, i, width));
                lineStart = ++i;
                width = 0;
                lastSpace = -1;
                continue;
            }
            Rune.DecodeFromUtf16(s.AsSpan(i), out var rune, out int used);
            float adv = Advance(atlas, rune.Value, scale);
            if (wrap && s[i] != ' ' && width + adv > maxWidth && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    _lines.Add((lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = Measure(atlas, s, lineStart, i, scale);
                }
                else
                {
                    _lines.Add((lineStart, i, width));
                    lineStart = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            if (s[i] == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += adv;
            i += used;
        }
        _lines.Add((lineStart, s.Length, width));
    }
}
