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
        // capitals are half an em); the outlines of 'H' and 'x' are what the reader sees.
        CapHeight = Measured('H') is > 0 and var h ? h : Reported(OpenTypeMetricsTag.CapHeight);
        XHeight = Measured('x') is > 0 and var x ? x : Reported(OpenTypeMetricsTag.XHeight);
    }

    /// <summary>How far a letter's outline rises above the baseline, in ems; 0 when the face lacks it.</summary>
    private float Measured(char letter)
    {
        if (IsColor || !Shaper.TryGetGlyph(letter, out uint glyph) || glyph == 0)
            return 0;
        using var font = new SKFont(Typeface, UnitsPerEm) { Hinting = SKFontHinting.None };
        using var path = font.GetGlyphPath((ushort)glyph);
        var bounds = path?.TightBounds ?? SKRect.Empty;
        return bounds.Height > 0 ? -bounds.Top / UnitsPerEm : 0;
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
