/*
 * Turns the bytes of a PNG into an RGBA texture. Decode walks the chunks once, collecting the
 * header, the palette and the compressed pixels, then inflates those into a buffer of filtered
 * rows. Unfilter undoes the row filters in place, and only then can ToRgba widen each pixel to
 * four bytes. Both share one layout: each row is a filter byte followed by stride bytes. Input
 * found to be bad ends in a BundleException that carries the picture's name. Crc32Png checks each
 * chunk here and also serves PngEncoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Content.Images;

/// <summary>
/// Decodes non-interlaced PNG at 8 bits per channel (grey, grey+alpha, RGB, RGBA, palette),
/// the forms the content tool writes. Sizes are checked before anything is allocated, and
/// every chunk's CRC is checked, so a damaged picture is refused rather than shown garbled.
/// </summary>
public sealed class PngDecoder : IImageDecoder
{
    /// <summary>Larger pictures are refused: 8192 x 8192 is far beyond any thumbnail or page.</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public Texture2D Decode(ReadOnlySpan<byte> png, string name)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature))
            throw new BundleException($"{name}: not a PNG picture.");
        // A colour type of -1 means no IHDR has been read yet; the check after the loop relies on
        // it.
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        // The pixel data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined here before anything is inflated.
        using var idat = new MemoryStream();
        int pos = 8;
        bool ended = false;
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: four each for length, type and CRC, with no
            // data.
            if (pos + 12 > png.Length)
                throw new BundleException($"{name}: the PNG ends early.");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            // The sum is done in long, so a length near int.MaxValue cannot wrap round and pass
            // the test. A length with its top bit set reads as negative and is refused too.
            if (length < 0 || pos + 12L + length > png.Length)
                throw new BundleException($"{name}: a PNG chunk runs past the end.");
            var type = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + length)..]);
            // The CRC covers the type and the data but not the length field, hence length + 4
            // bytes starting at the type.
            if (Crc32Png.Compute(png.Slice(pos + 4, length + 4)) != crc)
                throw new BundleException($"{name}: a PNG chunk is damaged (CRC).");
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    int depth = data[8];
                    colorType = data[9];
                    // Sides are read as signed numbers, so a value with the top bit set turns
                    // negative and fails here. The upper limit also keeps the later int products
                    // in range: 8192 rows of 4 * 8192 + 1 bytes make 268,443,648.
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                        throw new BundleException($"{name}: a {width}x{height} picture is out of range.");
                    // Byte 12 is the interlace method. Unfilter and ToRgba assume whole rows from
                    // top to bottom, and one byte per channel.
                    if (depth != 8 || data[12] != 0 || colorType is not (0 or 2 or 3 or 4 or 6))
                        throw new BundleException($"{name}: only 8-bit non-interlaced PNG is read.");
                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            // Chunk types not named in the switch are stepped over here, after their CRC check.
            // For a 13-byte IHDR at position 8, the next chunk starts at 8 + 12 + 13 = 33.
            pos += 12 + length;
        }
        if (colorType < 0)
            throw new BundleException($"{name}: the PNG has no header.");
        // A palette picture has one channel, the index. The default arm can only be type 6,
        // because the header check let no other value through.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // One extra byte per row holds its filter. A 2 x 3 RGB picture has a stride of 6 and needs
        // (6 + 1) * 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, so without this the inflater would find nothing to
        // read.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            try
            {
                while (read < raw.Length)
                {
                    // A single Read may return fewer bytes than asked for, so the loop goes on
                    // until the buffer is full or the stream ends. Pixel data beyond the expected
                    // size is not read.
                    int n = z.Read(raw, read, raw.Length - read);
                    if (n == 0)
                        break;
                    read += n;
                }
            }
            catch (InvalidDataException e)
            {
                throw new BundleException($"{name}: the PNG's pixels are damaged.", e);
            }
            if (read < raw.Length)
                throw new BundleException($"{name}: the PNG's pixels end early.");
        }
        Unfilter(raw, stride, height, channels, name);
        return new Texture2D(width, height, ToRgba(raw, width, height, channels, colorType, palette, paletteAlpha, name)) { Name = name };
    }

    private static void Unfilter(byte[] raw, int stride, int height, int bpp, string name)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int filter = raw[row];
            int cur = row + 1;
            // For the first row this index is negative; the y > 0 tests below keep it from being
            // used.
            int prev = cur - (stride + 1);
            for (int x = 0; x < stride; x++)
            {
                // These are the bytes one pixel to the left, directly above, and above-left, with
                // 0 outside the picture. Working in place from top left to bottom right means all
                // three are already unfiltered when read.
                int a = x >= bpp ? raw[cur + x - bpp] : 0;
                int b = y > 0 ? raw[prev + x] : 0;
                int c = x >= bpp && y > 0 ? raw[prev + x - bpp] : 0;
                // The byte casts make the sums wrap modulo 256, as the filters need: 200 + 100
                // gives 44.
                raw[cur + x] = filter switch
                {
                    0 => raw[cur + x],
                    1 => (byte)(raw[cur + x] + a),
                    2 => (byte)(raw[cur + x] + b),
                    3 => (byte)(raw[cur + x] + ((a + b) >> 1)),
                    4 => (byte)(raw[cur + x] + Paeth(a, b, c)),
                    _ => throw new BundleException($"{name}: unknown PNG filter {filter}."),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b, then c. For a = 100,
    /// b = 110, c = 105 the estimate is 105, the distances are 5, 5 and 0, and the result is c.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int channels, int colorType, byte[]? palette, byte[]? alpha, string name)
    {
        var rgba = new byte[width * height * 4];
        int stride = width * channels;
        for (int y = 0; y < height; y++)
        {
            // The final + 1 steps over the row's filter byte, which stays in the buffer after
            // unfiltering.
            int src = y * (stride + 1) + 1;
            int dst = y * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                int s = src + x * channels;
                switch (colorType)
                {
                    case 0:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[s];
                        rgba[dst + 3] = 255;
                        break;
                    case 4:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[s];
                        rgba[dst + 3] = raw[s + 1];
                        break;
                    case 2:
                        rgba[dst] = raw[s];
                        rgba[dst + 1] = raw[s + 1];
                        rgba[dst + 2] = raw[s + 2];
                        rgba[dst + 3] = 255;
                        break;
                    case 3:
                        int i = raw[s];
                        // The last of the entry's three bytes must exist: index 5 uses bytes 15 to
                        // 17, so the palette needs at least 18.
                        if (palette == null || i * 3 + 2 >= palette.Length)
                            throw new BundleException($"{name}: a PNG palette index is out of range.");
                        rgba[dst] = palette[i * 3];
                        rgba[dst + 1] = palette[i * 3 + 1];
                        rgba[dst + 2] = palette[i * 3 + 2];
                        // The alpha table may be shorter than the palette; entries beyond its end
                        // are opaque.
                        rgba[dst + 3] = alpha != null && i < alpha.Length ? alpha[i] : (byte)255;
                        break;
                    default:
                        Buffer.BlockCopy(raw, s, rgba, dst, 4);
                        break;
                }
            }
        }
        return rgba;
    }
}

/// <summary>The CRC-32 of PNG chunks (the zip polynomial), table-driven.</summary>
internal static class Crc32Png
{
    private static readonly uint[] Table = MakeTable();

    /// <summary>
    /// Each entry is the CRC effect of one byte value, worked out bit by bit so that Compute can
    /// take a byte per step. For n = 128, seven shifts bring the bit down to 1 and the eighth step
    /// yields 0xEDB88320.
    /// </summary>
    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data)
            c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
