using HarfBuzzSharp;
using SkiaSharp;
using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Rendering.Typesetting;

/// <summary>
/// One font file's face: HarfBuzz shapes with it and tells which characters it has, Skia draws
/// its glyphs. Both outline flavours (TrueType and CFF) and colour emoji load the same way.
/// Metrics are fractions of the em, so one shaped text serves every size.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;

    private FontFace(string path, int index, Blob blob, Face face, HarfBuzzSharp.Font shaper, SKTypeface typeface)
    {
        Path = path;
        Index = index;
        _blob = blob;
        _face = face;
        Shaper = shaper;
        Typeface = typeface;
        UnitsPerEm = Math.Max(1, face.UnitsPerEm);
        shaper.SetScale(UnitsPerEm, UnitsPerEm);
        float em = UnitsPerEm;
        if (shaper.TryGetHorizontalFontExtents(out var extents))
        {
            Ascender = extents.Ascender / em;
            Descender = -extents.Descender / em;
        }
        else
        {
            Ascender = 0.8f;
            Descender = 0.2f;
        }
        IsColor = path.Contains("Emoji", StringComparison.OrdinalIgnoreCase);
        // Display faces often leave these out of their tables or get them wrong (Leckerli says its
        // capitals are half an em); the outlines are what the reader sees. A script face's letters
        // vary (a loop here, an entry stroke there), so the middle of several is taken. An Arabic face
        // with neither Latin nor heights in its tables is measured by its tall letters (alef, lam, kaf)
        // and its short ones (heh, seen, sad, meem), which stand where capitals and small letters do.
        CapHeight = FirstOf(Measured("HENTIDM"), Reported(OpenTypeMetricsTag.CapHeight), Measured("\u0627\u0644\u0643"));
        XHeight = FirstOf(Measured("xuvznmwr"), Reported(OpenTypeMetricsTag.XHeight), Measured("\u0647\u0633\u0635\u0645"));
    }

    private static float FirstOf(params ReadOnlySpan<float> heights)
    {
        foreach (float h in heights)
        {
            if (h > 0)
                return h;
        }
        return 0;
    }

    /// <summary>How far the middle one of these letters rises above the baseline, in ems; 0 when the face lacks most of them.</summary>
    private float Measured(string letters)
    {
        if (IsColor)
            return 0;
        using var font = new SKFont(Typeface, UnitsPerEm) { Hinting = SKFontHinting.None };
        var heights = new List<float>(letters.Length);
        foreach (char letter in letters)
        {
            if (!Shaper.TryGetGlyph(letter, out uint glyph) || glyph == 0)
                continue;
            using var path = font.GetGlyphPath((ushort)glyph);
            var bounds = path?.TightBounds ?? SKRect.Empty;
            if (bounds.Height > 0)
                heights.Add(-bounds.Top / UnitsPerEm);
        }
        if (heights.Count * 2 < letters.Length)
            return 0;
        heights.Sort();
        return heights[heights.Count / 2];
    }

    private float? _darkness;

    /// <summary>
    /// How thick a few plain letters' strokes are against its small letters' height: how heavy the face looks, whatever its
    /// name says. A stroke's width is twice its ink over its outline's length, which slant and loops do not change.
    /// </summary>
    public float Darkness => _darkness ??= MeasureDarkness();

    private float MeasureDarkness()
    {
        if (IsColor)
            return 0;
        const int Pixels = 64;
        using var font = new SKFont(Typeface, Pixels) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        float sum = 0;
        int counted = 0;
        foreach (char letter in "noHe")
        {
            if (!Shaper.TryGetGlyph(letter, out uint glyph) || glyph == 0)
                continue;
            using var path = font.GetGlyphPath((ushort)glyph);
            if (path == null || path.TightBounds.Width < 1 || path.TightBounds.Height < 1)
                continue;
            var box = path.TightBounds;
            int w = (int)MathF.Ceiling(box.Width), h = (int)MathF.Ceiling(box.Height);
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(-box.Left, -box.Top);
                canvas.DrawPath(path, paint);
            }
            long ink = 0;
            foreach (byte a in bitmap.GetPixelSpan())
                ink += a;
            float outline = 0;
            using (var measure = new SKPathMeasure(path, forceClosed: true))
            {
                do
                    outline += measure.Length;
                while (measure.NextContour());
            }
            if (outline <= 0)
                continue;
            sum += 2 * ink / 255f / outline;
            counted++;
        }
        return counted == 0 ? 0 : sum / counted / (Pixels * (XHeight > 0 ? XHeight : 0.5f));
    }

    private float Reported(OpenTypeMetricsTag tag) =>
        Shaper.OpenTypeMetrics.TryGetPosition(tag, out int value) && value > 0 ? value / (float)UnitsPerEm : 0;

    public string Path { get; }
    public int Index { get; }
    public HarfBuzzSharp.Font Shaper { get; }
    public SKTypeface Typeface { get; }
    public int UnitsPerEm { get; }

    /// <summary>Above and below the baseline, in ems.</summary>
    public float Ascender { get; }
    public float Descender { get; }

    /// <summary>The height of a capital in ems, from the outline of 'H' where the face has one, else its tables; 0 when neither says.</summary>
    public float CapHeight { get; }

    /// <summary>The height of a small letter in ems, from the outline of 'x' where the face has one, else its tables; 0 when neither says.</summary>
    public float XHeight { get; }

    /// <summary>Its glyphs carry their own colours (emoji): drawn untinted.</summary>
    public bool IsColor { get; }

    public bool Has(int codepoint) => Shaper.TryGetGlyph((uint)codepoint, out uint glyph) && glyph != 0;

    public static FontFace? Load(string path, int index, ILog log)
    {
        if (!File.Exists(path))
            return null;
        Blob? blob = null;
        try
        {
            blob = Blob.FromFile(path);
            var face = new Face(blob, index);
            if (face.GlyphCount == 0)
            {
                face.Dispose();
                blob.Dispose();
                log.Warning($"fonts: {path} has no glyphs");
                return null;
            }
            var typeface = SKTypeface.FromFile(path, index);
            if (typeface == null)
            {
                face.Dispose();
                blob.Dispose();
                log.Warning($"fonts: {path} cannot be drawn");
                return null;
            }
            return new FontFace(path, index, blob, face, new HarfBuzzSharp.Font(face), typeface);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            blob?.Dispose();
            log.Warning($"fonts: {path}: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        Shaper.Dispose();
        Typeface.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
