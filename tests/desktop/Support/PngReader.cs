/*
 * Turns a PNG file into a plain array of RGBA bytes that tests can query by pixel. Read walks the
 * file's chunks, takes size and colour type from IHDR, joins the IDAT data and inflates it;
 * Unfilter then restores the rows and widens RGB to RGBA. A wrong signature or bit depth fails the
 * test through Assert.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Wishreel.Tests.Desktop.Support;

/// <summary>Reads the 8-bit RGB/RGBA, non-interlaced PNGs the app writes, enough to check what they show.</summary>
internal static class PngReader
{
    public sealed record Picture(int Width, int Height, byte[] Rgba)
    {
        public (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // Rows lie one after another, four bytes a pixel: in a picture 10 wide, (3, 2) starts
            // at (2 * 10 + 3) * 4 = 92.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }

        /// <summary>
        /// Reads a pixel's four bytes as one integer, so colours that differ only in alpha count as
        /// two.
        /// </summary>
        public int DistinctColors() => Enumerable.Range(0, Width * Height)
            .Select(i => BinaryPrimitives.ReadInt32LittleEndian(Rgba.AsSpan(i * 4, 4))).Distinct().Count();
    }

    public static Picture Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at < bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                // Colour type 6 is RGBA and 2 is RGB.
                channels = data[9] switch { 6 => 4, 2 => 3, _ => throw new NotSupportedException($"colour type {data[9]}") };
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be split over several IDAT chunks at any byte, so the
                // parts are joined before inflating.
                idat.Write(data);
            }
            // Length, type and checksum take 4 bytes each besides the data: IHDR at 8 with 13
            // bytes of data puts the next chunk at 33. The checksum is skipped, not compared.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new Picture(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each row is led by one byte naming its filter, so raw rows are stride + 1 bytes
            // apart.
            int filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = raw[y * (stride + 1) + 1 + x];
                // The bytes to the left, above and above left, taken from rows already restored,
                // which is why the loops must run in this order. Outside the picture they count as
                // 0.
                int a = x >= channels ? rows[y * stride + x - channels] : 0;
                int b = y > 0 ? rows[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? rows[(y - 1) * stride + x - channels] : 0;
                v += filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the low 8 bits, as the sum is meant modulo 256: 200 + 100 gives
                // 44.
                rows[y * stride + x] = (byte)v;
            }
        }
        if (channels == 4)
            return rows;
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = rows[i * 3];
            rgba[i * 4 + 1] = rows[i * 3 + 1];
            rgba[i * 4 + 2] = rows[i * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
