/*
 * Checks that photo files of several formats decode to upright RGBA pixels, and that bad files are
 * refused. Each test makes its picture in code, puts it in a temporary folder and hands the path
 * and a longest-side limit to the shared decoder. Results are judged by sampling a few pixels with
 * At and comparing them through Near, so the pictures are flat blocks of colour sampled away from
 * their edges. Two further tests also measure managed allocations, to show that big pictures are
 * reduced during decoding and not afterwards.
 */
using SkiaSharp;
using Wishreel.Desktop.Photos;
using Wishreel.Platform.Photos;
using Wishreel.Platform.Rendering;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Photos;

public sealed class SkiaPhotoDecoderTests : IDisposable
{
    private static readonly (byte, byte, byte) Red = (230, 40, 40);
    private static readonly (byte, byte, byte) Blue = (30, 60, 220);

    /// <summary>
    /// xUnit builds a new instance of the class for every test case and disposes it afterwards, so
    /// file names such as photo.jpg can repeat between cases without clashing.
    /// </summary>
    private readonly TempFolder _temp = new();
    private readonly SkiaPhotoDecoder _decoder = new();

    /// <summary>Two blocks side by side, red then blue: which way up it comes out shows the orientation.</summary>
    private static (byte, byte, byte) RedLeftBlueRight(int bx, int by) => bx == 0 ? Red : Blue;

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_temp.Path, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static (byte R, byte G, byte B, byte A) At(Texture2D t, int x, int y)
    {
        // Pixels lie row by row from the top, four bytes each: (1, 1) in a picture 16 wide starts
        // at byte (1 * 16 + 1) * 4 = 68.
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    /// <summary>
    /// The tolerance applies to each colour channel separately, while alpha has to be exactly 255.
    /// See-through pixels therefore can't go through here; the tests read their A directly.
    /// </summary>
    private static void Near((byte, byte, byte) want, (byte R, byte G, byte B, byte A) got, int tolerance = 6)
    {
        var (r, g, b) = want;
        Assert.True(Math.Abs(r - got.R) <= tolerance && Math.Abs(g - got.G) <= tolerance && Math.Abs(b - got.B) <= tolerance && got.A == 255,
            $"expected about ({r},{g},{b}), got ({got.R},{got.G},{got.B},{got.A})");
    }

    /// <summary>
    /// Each orientation a camera writes, on a 16x8 picture red on the left: where red ends up
    /// upright. (Top-left pixel, bottom-right pixel, upright width.)
    /// </summary>
    [Theory]
    [InlineData(PhotoFiles.JpegKind.Baseline, 1, "red", "blue", 16)]
    [InlineData(PhotoFiles.JpegKind.Baseline, 3, "blue", "red", 16)]
    [InlineData(PhotoFiles.JpegKind.Baseline, 6, "red", "blue", 8)]
    [InlineData(PhotoFiles.JpegKind.Baseline, 8, "blue", "red", 8)]
    [InlineData(PhotoFiles.JpegKind.Progressive, 6, "red", "blue", 8)]
    [InlineData(PhotoFiles.JpegKind.Cmyk, 0, "red", "blue", 16)]
    public void Jpegs_come_out_upright_in_their_colours(PhotoFiles.JpegKind kind, int orientation, string topLeft, string bottomRight, int width)
    {
        var path = Write("photo.jpg", PhotoFiles.Jpeg(16, 8, RedLeftBlueRight, kind, orientation));

        var t = _decoder.Decode(path, 2048);

        Assert.Equal(width, t.Width);
        // The sides 16 and 8 add up to 24, so an upright width of 16 needs a height of 8, and a
        // quarter turn to 8 wide needs 16.
        Assert.Equal(24 - width, t.Height);
        // One pixel in from opposite corners tells all the cases apart. Orientation 6 turns the
        // picture clockwise, so the left side becomes the top: red at (1, 1), blue at (6, 14).
        Near(topLeft == "red" ? Red : Blue, At(t, 1, 1));
        Near(bottomRight == "red" ? Red : Blue, At(t, t.Width - 2, t.Height - 2));
    }

    [Fact]
    public void A_sixteen_bit_png_keeps_its_colour_and_alpha()
    {
        // 0x8080 is 128 * 257, so it becomes 128 whether the low byte is dropped or the value is
        // scaled. The top two rows are opaque and the bottom two fully transparent.
        var path = Write("deep.png", PhotoFiles.Png16(4, 4, (x, y) => (0xFFFF, 0x8080, 0x0000, y < 2 ? (ushort)0xFFFF : (ushort)0x0000)));

        var t = _decoder.Decode(path, 2048);

        Assert.Equal((4, 4), (t.Width, t.Height));
        Near((255, 128, 0), At(t, 0, 0), 1);
        // Only alpha is compared here, because the colour under a fully transparent pixel is not
        // part of what the test promises.
        Assert.Equal(0, At(t, 0, 3).A);
    }

    /// <summary>The other formats people have, each a 16x8 picture red on the left: the right size and colours, and a GIF's first frame only.</summary>
    [Fact]
    public void Webp_bmp_gif_and_palette_png_come_out_in_their_colours()
    {
        (byte, byte, byte) Pixel(int x, int y) => x < 8 ? Red : Blue;
        (byte, byte, byte) green = (40, 200, 90);
        // Formats that store colours exactly get a tolerance of 0; only lossy WebP is allowed to
        // drift, by 12 per channel.
        var cases = new (string Name, byte[] Bytes, int Tolerance)[]
        {
            ("lossless.webp", Webp(Pixel, lossless: true), 0),
            ("lossy.webp", Webp(Pixel, lossless: false), 12),
            ("photo.bmp", PhotoFiles.Bmp(16, 8, Pixel), 0),
            // The second frame is all green: only the first shows.
            ("moving.gif", PhotoFiles.Gif(16, 8, [Red, Blue, green], (x, y) => (byte)(x < 8 ? 0 : 1), (x, y) => 2), 0),
            // The palette's third entry is see-through, in the bottom row only.
            ("palette.png", PhotoFiles.PalettePng(16, 8, [(230, 40, 40, 255), (30, 60, 220, 255), (0, 0, 0, 0)], (x, y) => (byte)(y == 7 ? 2 : x < 8 ? 0 : 1)), 0),
        };
        foreach (var (name, bytes, tolerance) in cases)
        {
            var t = _decoder.Decode(Write(name, bytes), 2048);

            Assert.True((16, 8) == (t.Width, t.Height), $"{name}: {t.Width}x{t.Height}");
            // Both samples sit well inside their halves, which meet at x = 8, and above row 7,
            // where the palette picture is transparent and Near would fail.
            Near(Red, At(t, 2, 2), tolerance);
            Near(Blue, At(t, 13, 5), tolerance);
        }
        // Reads the file the loop left in the folder, this time for its bottom row, where every
        // pixel uses the transparent palette entry.
        var palette = _decoder.Decode(Path.Combine(_temp.Path, "palette.png"), 2048);
        Assert.Equal(0, At(palette, 4, 7).A);
    }

    private static byte[] Webp(Func<int, int, (byte R, byte G, byte B)> pixel, bool lossless)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(16, 8, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                var (r, g, b) = pixel(x, y);
                bitmap.SetPixel(x, y, new SKColor(r, g, b));
            }
        }
        // The pixmap points into the bitmap's own memory, so the bitmap has to outlive it. The
        // using declarations see to that by disposing in reverse order.
        using var pixmap = bitmap.PeekPixels();
        // The 90 means picture quality for lossy WebP, but compression effort for lossless, where
        // the pixels stay exact either way.
        var options = new SKWebpEncoderOptions(lossless ? SKWebpEncoderCompression.Lossless : SKWebpEncoderCompression.Lossy, 90);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("WebP encoding failed");
        return data.ToArray();
    }

    [Fact]
    public void A_large_jpeg_is_reduced_while_decoding()
    {
        var path = Write("big.jpg", PhotoFiles.Halves(4000, 3000, Red, Blue, 90));

        // Counts every managed byte this thread allocates, even those collected since. Skia's
        // native memory is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var t = _decoder.Decode(path, 1024);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The longer side comes down to the limit and the other follows in proportion: 3000 * 1024
        // / 4000 = 768.
        Assert.Equal((1024, 768), (t.Width, t.Height));
        Near(Red, At(t, 100, 384));
        Near(Blue, At(t, 900, 384));
        // The result alone takes 1024 * 768 * 4 bytes, 3 MB, which fits under 8 MB; the full
        // picture at four bytes a pixel would take about 46 MB and break the limit.
        Assert.True(allocated < 8L << 20, $"{allocated >> 20} MB held in managed memory");
    }

    [Fact]
    public void A_huge_png_is_reduced_row_by_row_without_holding_it_whole()
    {
        var path = Path.Combine(_temp.Path, "huge.png");
        PhotoFiles.LargeGreyPng(path, 12000, 12000);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var t = _decoder.Decode(path, 2048);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((2048, 2048), (t.Width, t.Height));
        // Row 10 comes from around source row 58 and row 2040 from around row 11950, so black
        // above and white below shows the rows were read through to the end and in order.
        Near((0, 0, 0), At(t, 1000, 10), 0);
        Near((255, 255, 255), At(t, 1000, 2040), 0);
        // The result itself is 16 MB; the full picture would be 576 MB.
        Assert.True(allocated < 24L << 20, $"{allocated >> 20} MB held in managed memory");
    }

    [Fact]
    public void Files_that_are_not_whole_pictures_are_refused_with_a_reason()
    {
        var jpeg = PhotoFiles.Jpeg(64, 64, (x, y) => Red);
        var random = new byte[4096];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        var cases = new Dictionary<string, byte[]>
        {
            ["empty.jpg"] = [],
            ["random.jpg"] = random,
            ["truncated.jpg"] = jpeg[..(jpeg.Length / 2)],
            ["notes.png"] = "just some text, not a picture"u8.ToArray(),
        };
        foreach (var (name, bytes) in cases)
        {
            // Assert.Throws accepts this exact type only, so an exception from a lower layer that
            // slips through unwrapped fails the test.
            var e = Assert.Throws<PhotoDecodeException>(() => _decoder.Decode(Write(name, bytes), 2048));
            Assert.False(string.IsNullOrWhiteSpace(e.Message), name);
        }
        // A path with no file behind it has to end in the same exception type, so callers need
        // only one catch.
        Assert.Throws<PhotoDecodeException>(() => _decoder.Decode(Path.Combine(_temp.Path, "missing.jpg"), 2048));
    }

    public void Dispose() => _temp.Dispose();
}
