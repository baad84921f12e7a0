/*
 * Turns UI text into quads: the text is shaped, laid out into lines, and each glyph is drawn from
 * an atlas picture. DrawText picks the size, through FitSize when the text asks for best fit, and
 * passes the layout to DrawLaid, which places the lines and draws selection, glyphs and caret in
 * that order. Layouts are measured in units of the text size, so widths are divided by the size
 * going in and multiplied by it coming out. For input fields, DrawLaid refills the shared _extents
 * list for each line, and the caret and selection helpers read it.
 */
using System.Numerics;
using Raylib_cs;
using Wishreel.Desktop.Rendering.Typesetting;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using PColor = Wishreel.Platform.Rendering.Color;
using Text = Wishreel.Platform.UI.Text;

namespace Wishreel.Desktop.Rendering;

public sealed partial class Renderer
{
    /// <summary>
    /// Shrinking stops here. A text whose own size is already smaller keeps that size, since the
    /// loop in FitSize never starts.
    /// </summary>
    private const float MinFitSize = 10f;

    /// <summary>
    /// Scratch list holding the extents of the line being drawn. CaretX and DrawSelectionLine are
    /// correct only after laid.Extents has filled it for that same line.
    /// </summary>
    private readonly List<(int Start, int End, float Left, float Right, bool Rtl)> _extents = [];
    /// <summary>
    /// The key holds everything the fit depends on, so changed text, box or spacing finds no old
    /// answer.
    /// </summary>
    private readonly Dictionary<(ShapedText Text, float Width, float Height, int Size, bool Wrap, float Spacing), float> _fitSizes = [];

    /// <summary>What an input field adds to its text: the caret (or -1), the selection, where to note the carets.</summary>
    private readonly record struct TextEdit(int Caret, int SelectionStart, int SelectionEnd, TextLayout? Layout)
    {
        /// <summary>
        /// Caret -1, an empty selection and no layout make DrawLaid skip the extents and draw
        /// glyphs alone.
        /// </summary>
        public static readonly TextEdit None = new(-1, 0, 0, null);
    }

    /// <summary>A size for glyphs drawn ahead: any size stands in for the frame before the exact one is sent.</summary>
    private const float PreparedPixels = 96f;

    /// <summary>
    /// Requests each glyph from the atlas and drops the result, so nothing is drawn here.
    /// </summary>
    public void PrepareText(string font, string text)
    {
        // Unlimited width without wrapping is enough, because only the set of glyphs matters and
        // not where lines break.
        var laid = _text.Shape(font, text).Layout(float.PositiveInfinity, wrap: false);
        foreach (var line in laid.Lines)
        {
            foreach (var g in line.Glyphs)
                _text.Atlas.Get(g.Face, g.Id, TextEngine.Bucket(PreparedPixels * g.Scale));
        }
    }

    private void DrawText(Text text, in Affine xf, Rect r, PColor color, in TextEdit edit)
    {
        string s = text.Value ?? "";
        // Empty text still goes on when there is a caret to show or a layout to fill, as in an
        // empty input field. An alpha of 0.002 or less returns even then, leaving edit.Layout
        // untouched.
        if ((s.Length == 0 && edit.Caret < 0 && edit.Layout == null) || color.A <= 0.002f)
            return;
        float pxScale = Math.Max(xf.UniformScale, 1e-4f);
        float size = Math.Max(1, text.FontSize);
        var shaped = _text.Shape(text.Font, s);
        if (text.BestFit)
            size = FitSize(shaped, text, r, size);
        // The width is given in text sizes: a box 300 wide at size 20 holds lines of 15.
        var laid = shaped.Layout(r.Width / size, text.Wrap);
        SetMode(DrawMode.Plain);
        // An in parameter cannot be passed by ref, so the transform is copied to a local first.
        var map = xf;
        DrawLaid(ref map, laid, size, size * pxScale, r, text.Alignment, text.LineSpacing, color, edit, 1f / pxScale, -1);
    }

    /// <summary>The largest size, down to a floor, at which the text fits its rectangle; worked out once per text and box.</summary>
    private float FitSize(ShapedText shaped, Text text, Rect r, float size)
    {
        var key = (shaped, r.Width, r.Height, text.FontSize, text.Wrap, text.LineSpacing);
        if (_fitSizes.TryGetValue(key, out float known))
            return known;
        // Tries sizes 8% apart, such as 20, 18.4, 16.93, laying the text out again each time since
        // wrapping changes with size. On reaching the floor the loop ends without a check, so the
        // text may still overflow there.
        while (size > MinFitSize)
        {
            var laid = shaped.Layout(r.Width / size, text.Wrap);
            // The first line takes one text size and each further line the spacing: three lines at
            // size 20 and spacing 1.2 need 68. The half unit of slack below absorbs rounding.
            float height = size + (laid.Lines.Count - 1) * size * text.LineSpacing;
            if (height <= r.Height + 0.5f && laid.Widest * size <= r.Width + 0.5f)
                break;
            size = Math.Max(MinFitSize, size * 0.92f);
        }
        // Bounds the cache by emptying it whole; dropped sizes are simply worked out again when
        // next asked for.
        if (_fitSizes.Count > 1024)
            _fitSizes.Clear();
        _fitSizes[key] = size;
        return size;
    }

    /// <summary>
    /// Draws laid-out text in <paramref name="r"/> (y up) through <paramref name="map"/>: selection, glyphs, caret.
    /// <paramref name="pixels"/> is the size on screen, which picks the glyph pictures; <paramref name="shownEnd"/>
    /// (a text index, or -1 for all) leaves out what a reveal has not reached, without moving the rest.
    /// </summary>
    private void DrawLaid<TMap>(ref TMap map, LaidText laid, float size, float pixels, Rect r, TextAnchor anchor,
        float lineSpacing, PColor color, in TextEdit edit, float onePixel, int shownEnd) where TMap : struct, IPointMap
    {
        var lines = laid.Lines;
        float lineHeight = size * lineSpacing;
        float blockHeight = size + (lines.Count - 1) * lineHeight;
        // The y of the block's top edge, with y up. For a middle anchor, a box from 0 to 100 and a
        // block 68 high give 84.
        float top = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.Y + r.Height,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.Y + blockHeight,
            _ => r.Y + r.Height / 2 + blockHeight / 2,
        };
        float baselineDrop = size * laid.Shaped.BaselineFromTop;
        var (cr, cg, cb, ca) = color.ToBytes();
        // Starts true when there is no caret, which turns off the caret step for all lines.
        bool caretDrawn = edit.Caret < 0;

        if (edit.Layout != null)
            edit.Layout.Begin(laid.Shaped.Text, top, lineHeight, lines.Count);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // Alignment is settled line by line, so right-to-left and left-to-right lines in one
            // text can take opposite sides.
            float x0 = LineStart(Natural(anchor, line), r, line.Width * size);
            float lineTop = top - li * lineHeight;
            if (edit.Layout != null || edit.SelectionEnd > edit.SelectionStart || edit.Caret >= 0)
                laid.Extents(line, _extents);
            // Drawn before the glyphs so that they lie on top of the highlight.
            if (edit.SelectionEnd > edit.SelectionStart)
                DrawSelectionLine(ref map, x0, lineTop, size, edit, color);

            float baseline = lineTop - baselineDrop;
            foreach (var g in line.Glyphs)
            {
                // Skips rather than stops, because text indices need not rise along a line, as
                // with right-to-left text.
                if (shownEnd >= 0 && g.Cluster >= shownEnd)
                    continue;
                int raster = TextEngine.Bucket(pixels * g.Scale);
                var picture = _text.Atlas.Get(g.Face, g.Id, raster);
                if (picture.IsEmpty)
                    continue;
                // The picture may be of a near size while the exact one waits its turn.
                float k = size * g.Scale / picture.Pixels;
                // Pen and offsets are in text sizes, while the picture's own measures are in atlas
                // pixels and need k: size 20 with a picture made at 40 gives 0.5, so 24 pixels
                // cover 12 units.
                float penX = x0 + (g.Pen + g.OffsetX) * size;
                float penY = baseline + g.OffsetY * size;
                // Top counts downward from the baseline, hence the subtraction where y points up.
                float qx0 = penX + picture.Left * k, qy0 = penY - picture.Top * k;
                float qx1 = qx0 + picture.Width * k, qy1 = qy0 - picture.Height * k;
                const float page = GlyphAtlas.PageSize;
                // Pictures with their own colours are tinted white to keep them; the text's alpha
                // still applies, so they fade with it.
                var (r8, g8, b8) = picture.Color ? ((byte)255, (byte)255, (byte)255) : (cr, cg, cb);
                EmitQuad(picture.Texture,
                    map.Map(new Vector2(qx0, qy0)), map.Map(new Vector2(qx0, qy1)), map.Map(new Vector2(qx1, qy1)), map.Map(new Vector2(qx1, qy0)),
                    picture.X / page, picture.Y / page, (picture.X + picture.Width) / page, (picture.Y + picture.Height) / page, r8, g8, b8, ca);
            }

            if (edit.Layout != null)
            {
                var b = laid.Shaped.Boundaries;
                for (int k = 0; k < b.Length; k++)
                {
                    // Both ends count, so an index that ends one line and starts the next is noted
                    // on both.
                    if (b[k] >= line.Start && b[k] <= line.End)
                        edit.Layout.Add(b[k], x0 + CaretX(line, b[k]) * size, li, line.RightToLeft);
                }
            }
            if (!caretDrawn && edit.Caret >= line.Start && edit.Caret <= line.End && (edit.Caret < line.End || li == lines.Count - 1))
            {
                float x = x0 + CaretX(line, edit.Caret) * size;
                // At least two screen pixels wide: at scale 1, size 20 gives 2 rather than 1.2,
                // and size 50 gives 3.
                float w = Math.Max(2 * onePixel, size * 0.06f);
                uint white = Rlgl.GetTextureIdDefault();
                EmitQuad(white,
                    map.Map(new Vector2(x, lineTop + size * 0.05f)), map.Map(new Vector2(x, lineTop - size * 1.1f)),
                    map.Map(new Vector2(x + w, lineTop - size * 1.1f)), map.Map(new Vector2(x + w, lineTop + size * 0.05f)),
                    0, 0, 1, 1, cr, cg, cb, ca);
                caretDrawn = true;
            }
        }
    }

    /// <summary>Where the caret before text index <paramref name="index"/> stands on a line, in units of the text size from its left: the leading edge of that character in its own direction.</summary>
    private float CaretX(LaidLine line, int index)
    {
        // An empty line has no extents, so the caret stands where its first character would begin.
        if (_extents.Count == 0)
            return line.RightToLeft ? line.Width : 0;
        foreach (var e in _extents)
        {
            if (e.Start == index)
                return e.Rtl ? e.Right : e.Left;
        }
        // No extent starts at this index, as at the end of the line, so the caret takes the
        // trailing edge of the last one.
        var last = _extents[^1];
        return last.Rtl ? last.Left : last.Right;
    }

    private void DrawSelectionLine<TMap>(ref TMap map, float x0, float lineTop, float size, in TextEdit edit, PColor color) where TMap : struct, IPointMap
    {
        var (cr, cg, cb, _) = _colors.Selection.ToBytes();
        // Multiplying by the text's alpha fades the highlight along with the text: 0.5 and 0.5
        // give 63.
        byte alpha = (byte)Math.Clamp(_colors.Selection.A * color.A * 255f, 0, 255);
        uint white = Rlgl.GetTextureIdDefault();
        float y0 = lineTop + size * 0.05f, y1 = lineTop - size * 1.1f;
        foreach (var e in _extents)
        {
            // An extent only partly inside the selection is left out, as is one without width.
            if (e.Start < edit.SelectionStart || e.End > edit.SelectionEnd || e.Right <= e.Left)
                continue;
            float a = x0 + e.Left * size, b = x0 + e.Right * size;
            EmitQuad(white, map.Map(new Vector2(a, y0)), map.Map(new Vector2(a, y1)), map.Map(new Vector2(b, y1)), map.Map(new Vector2(b, y0)),
                0, 0, 1, 1, cr, cg, cb, alpha);
        }
    }

    /// <summary>A right-to-left paragraph takes the side a left-to-right one would leave: left and right swap.</summary>
    private static TextAnchor Natural(TextAnchor anchor, LaidLine line) => !line.RightToLeft ? anchor : anchor switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => anchor,
    };

    /// <summary>
    /// Text wider than its box sticks out: 120 in a box of 100 starts 10 left of it when centred
    /// and 20 when right-aligned.
    /// </summary>
    private static float LineStart(TextAnchor anchor, Rect r, float width) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.X + r.Width - width,
        _ => r.X + (r.Width - width) / 2,
    };
}
