using Raylib_cs;
using SkiaSharp;

namespace Wishreel.Desktop.Rendering.Typesetting;

/// <summary>
/// Where a glyph's picture is: its page texture, its place there, its offset from the pen on the
/// baseline (pixels, y down), and the size it was drawn at.
/// </summary>
internal readonly record struct AtlasGlyph(uint Texture, int X, int Y, int Width, int Height, float Left, float Top, bool Color, int Pixels)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>
/// Glyph pictures drawn by Skia on first use into shelves of 1024x1024 textures: white coverage
/// for outline glyphs (tinted when drawn), their own colours for emoji. Nothing is drawn twice.
/// A text that grows or shrinks wants a new size of its glyphs nearly every frame. Writing into a
/// page the frame is drawing with makes the software driver finish everything queued first, so a
/// new size of a glyph already drawn at another size is sent at the start of the next frame, and
/// until then the nearest size stands in, scaled. Only a glyph seen at no size is sent at once.
/// </summary>
internal sealed class GlyphAtlas(FrameWork work) : IDisposable
{
    public const int PageSize = 1024;
    private const int Pad = 1;

    /// <summary>New sizes one frame draws for the next; the rest wait a frame more.</summary>
    public const int DrawnPerFrame = 8;

    private readonly List<Texture2D> _pages = [];
    private readonly Dictionary<(FontFace Face, uint Glyph, int Pixels), AtlasGlyph> _glyphs = [];
    private readonly Dictionary<(FontFace Face, uint Glyph), List<int>> _sizes = [];
    private readonly List<(FontFace Face, uint Glyph, AtlasGlyph Picture, byte[] Pixels)> _waiting = [];
    private readonly HashSet<(FontFace, uint, int)> _waitingKeys = [];
    private int _shelfX, _shelfY, _shelfHeight;
    private int _drawnThisFrame;

    public int PageCount => _pages.Count;

    /// <summary>Sends the sizes drawn last frame, before anything of this frame is drawn, and starts the frame's allowance.</summary>
    public void BeginFrame()
    {
        _drawnThisFrame = 0;
        if (_waiting.Count == 0)
            return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var (face, glyph, picture, pixels) in _waiting)
        {
            Send(picture, pixels);
            Keep(face, glyph, picture);
        }
        _waiting.Clear();
        _waitingKeys.Clear();
        work.GlyphTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    /// <summary>The glyph drawn at <paramref name="pixels"/>, or for now at the nearest size already sent.</summary>
    public AtlasGlyph Get(FontFace face, uint glyph, int pixels)
    {
        if (_glyphs.TryGetValue((face, glyph, pixels), out var found))
            return found;
        bool standIn = _sizes.TryGetValue((face, glyph), out var sizes);
        if (standIn && (_drawnThisFrame >= DrawnPerFrame || _waitingKeys.Contains((face, glyph, pixels))))
            return _glyphs[(face, glyph, Nearest(sizes!, pixels))];
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var (picture, bytes) = Draw(face, glyph, pixels);
        work.Glyphs++;
        if (standIn && bytes != null)
        {
            _drawnThisFrame++;
            _waiting.Add((face, glyph, picture, bytes));
            _waitingKeys.Add((face, glyph, pixels));
            picture = _glyphs[(face, glyph, Nearest(sizes!, pixels))];
        }
        else
        {
            if (bytes != null)
            {
                Send(picture, bytes);
                work.GlyphsSentAtOnce++;
            }
            Keep(face, glyph, picture);
        }
        work.GlyphTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        return picture;
    }

    private void Keep(FontFace face, uint glyph, AtlasGlyph picture)
    {
        _glyphs[(face, glyph, picture.Pixels)] = picture;
        if (!_sizes.TryGetValue((face, glyph), out var sizes))
            _sizes[(face, glyph)] = sizes = [];
        sizes.Add(picture.Pixels);
    }

    private static int Nearest(List<int> sizes, int pixels)
    {
        int best = sizes[0];
        foreach (int s in sizes)
        {
            if (Math.Abs(s - pixels) < Math.Abs(best - pixels))
                best = s;
        }
        return best;
    }

    private unsafe void Send(AtlasGlyph picture, byte[] pixels)
    {
        var page = _pages.First(p => p.Id == picture.Texture);
        fixed (byte* p = pixels)
            Raylib.UpdateTextureRec(page, new Rectangle(picture.X, picture.Y, picture.Width, picture.Height), p);
    }

    /// <summary>How a glyph is drawn for a page: smooth edges, placed to fractions of a pixel, lightly hinted.</summary>
    internal static SKFont FontFor(SKTypeface typeface, int pixels) =>
        new(typeface, pixels) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };

    /// <summary>A glyph's picture with its place in a page reserved, and its pixels to send there (none for an empty glyph).</summary>
    private (AtlasGlyph Picture, byte[]? Pixels) Draw(FontFace face, uint glyph, int pixels)
    {
        using var font = FontFor(face.Typeface, pixels);
        Span<ushort> ids = [(ushort)glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(ids, widths, bounds);
        var box = bounds[0];
        var empty = default(AtlasGlyph) with { Pixels = pixels };
        if (box.Width <= 0 || box.Height <= 0)
            return (empty, null);
        int w = (int)MathF.Ceiling(box.Right) - (int)MathF.Floor(box.Left) + 2 * Pad;
        int h = (int)MathF.Ceiling(box.Bottom) - (int)MathF.Floor(box.Top) + 2 * Pad;
        if (w > PageSize || h > PageSize)
            return (empty, null);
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
        return (new AtlasGlyph(page.Id, x, y, w, h, -originX, -originY, color, pixels), pixelsSpan.ToArray());
    }

    /// <summary>A free place on the current shelf, a new shelf, or a new page.</summary>
    private (Texture2D Page, int X, int Y) Place(int w, int h)
    {
        if (_pages.Count == 0 || _shelfX + w > PageSize)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_pages.Count == 0 || _shelfY + h > PageSize)
        {
            var image = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(255, 255, 255, 0));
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
        _sizes.Clear();
        _waiting.Clear();
        _waitingKeys.Clear();
    }
}
