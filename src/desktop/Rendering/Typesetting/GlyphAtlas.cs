using Raylib_cs;
using SkiaSharp;

namespace Wishreel.Desktop.Rendering.Typesetting;

/// <summary>Where a glyph's picture is: its page texture and that page's side, its place there, and its offset from the pen on the baseline (pixels, y down).</summary>
internal readonly record struct AtlasGlyph(uint Texture, int Page, int X, int Y, int Width, int Height, float Left, float Top, bool Color)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>
/// Glyph pictures drawn by Skia on first use into shelves of textures: white coverage for outline
/// glyphs (tinted when drawn), their own colours for emoji. Nothing is drawn twice. The first page
/// is small, as a video with one name needs no more; later pages are full size.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    private const int FirstPageSize = 512;
    private const int Pad = 1;

    private readonly List<Texture2D> _pages = [];
    private int _side;
    private readonly Dictionary<(FontFace Face, uint Glyph, int Pixels), AtlasGlyph> _glyphs = [];
    private int _shelfX, _shelfY, _shelfHeight;

    public int PageCount => _pages.Count;

    public AtlasGlyph Get(FontFace face, uint glyph, int pixels)
    {
        if (_glyphs.TryGetValue((face, glyph, pixels), out var found))
            return found;
        var drawn = Draw(face, glyph, pixels);
        _glyphs[(face, glyph, pixels)] = drawn;
        return drawn;
    }

    private unsafe AtlasGlyph Draw(FontFace face, uint glyph, int pixels)
    {
        using var font = new SKFont(face.Typeface, pixels) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
        Span<ushort> ids = [(ushort)glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(ids, widths, bounds);
        var box = bounds[0];
        if (box.Width <= 0 || box.Height <= 0)
            return default;
        int w = (int)MathF.Ceiling(box.Right) - (int)MathF.Floor(box.Left) + 2 * Pad;
        int h = (int)MathF.Ceiling(box.Bottom) - (int)MathF.Floor(box.Top) + 2 * Pad;
        if (w > PageSize || h > PageSize)
            return default;
        float originX = Pad - MathF.Floor(box.Left), originY = Pad - MathF.Floor(box.Top);

        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var builder = new SKTextBlobBuilder();
            var run = builder.AllocatePositionedRun(font, 1);
            run.SetGlyphs(ids);
            run.SetPositions([new SKPoint(originX, originY)]);
            using var blob = builder.Build();
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawText(blob, 0, 0, paint);
        }
        var pixelsSpan = bitmap.GetPixelSpan();
        bool color = face.IsColor;
        // Blending takes straight alpha: white with coverage for outlines, colours divided back out for emoji.
        for (int i = 0; i < pixelsSpan.Length; i += 4)
        {
            byte a = pixelsSpan[i + 3];
            if (!color)
            {
                pixelsSpan[i] = pixelsSpan[i + 1] = pixelsSpan[i + 2] = 255;
            }
            else if (a is > 0 and < 255)
            {
                pixelsSpan[i] = (byte)Math.Min(255, pixelsSpan[i] * 255 / a);
                pixelsSpan[i + 1] = (byte)Math.Min(255, pixelsSpan[i + 1] * 255 / a);
                pixelsSpan[i + 2] = (byte)Math.Min(255, pixelsSpan[i + 2] * 255 / a);
            }
        }

        var (page, x, y) = Place(w, h);
        fixed (byte* p = pixelsSpan)
            Raylib.UpdateTextureRec(page, new Rectangle(x, y, w, h), p);
        return new AtlasGlyph(page.Id, page.Width, x, y, w, h, -originX, -originY, color);
    }

    /// <summary>A free place on the current shelf, a new shelf, or a new page.</summary>
    private (Texture2D Page, int X, int Y) Place(int w, int h)
    {
        if (_pages.Count == 0 || _shelfX + w > _side)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_pages.Count == 0 || _shelfY + h > _side || w > _side)
        {
            _side = _pages.Count == 0 && w <= FirstPageSize && h <= FirstPageSize ? FirstPageSize : PageSize;
            var image = Raylib.GenImageColor(_side, _side, new Raylib_cs.Color(255, 255, 255, 0));
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _pages.Add(texture);
            _shelfX = _shelfY = _shelfHeight = 0;
        }
        var at = (_pages[^1], _shelfX, _shelfY);
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return at;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
            Raylib.UnloadTexture(page);
        _pages.Clear();
        _glyphs.Clear();
    }
}
