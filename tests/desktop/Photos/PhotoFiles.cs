/*
 * Builds small or very large image files for decoder tests, mostly byte by byte; only Halves goes
 * through SkiaSharp's encoder. The JPEG writer reduces a block to one DC difference per component,
 * packs those through BitWriter and frames them with Segment and Scan. The PNG writers share
 * WritePng, which compresses the rows its caller writes and wraps them in checksummed chunks. BMP
 * and GIF are laid out in their own methods. Colours largely come from callbacks by block or
 * pixel, so a test can work out what any spot should decode to.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Wishreel.Tests.Desktop.Photos;

/// <summary>
/// Writes small photo files the way cameras and editors do, so the decoder is tried on the
/// forms people have: JPEG made of flat 8x8 blocks (baseline or progressive, YCbCr or Adobe
/// CMYK, with an EXIF orientation), and PNG at 16 bits or very large.
/// </summary>
public static class PhotoFiles
{
    public enum JpegKind
    {
        Baseline,
        Progressive,
        Cmyk,
    }

    /// <summary>A JPEG whose 8x8 block (bx, by) has the colour <paramref name="block"/> gives.</summary>
    public static byte[] Jpeg(int width, int height, Func<int, int, (byte R, byte G, byte B)> block, JpegKind kind = JpegKind.Baseline, int orientation = 0)
    {
        // Width and height must be multiples of 8, because the division drops a partial block: 20
        // gives 2 blocks, while the header would say 20 and a decoder would expect 3.
        int bw = width / 8, bh = height / 8;
        int nc = kind == JpegKind.Cmyk ? 4 : 3;
        // Component values per block: YCbCr, or CMYK stored inverted as Adobe writes it.
        var values = new int[nc][,];
        for (int c = 0; c < nc; c++)
            values[c] = new int[bw, bh];
        for (int by = 0; by < bh; by++)
        {
            for (int bx = 0; bx < bw; bx++)
            {
                var (r, g, b) = block(bx, by);
                if (kind == JpegKind.Cmyk)
                {
                    // No black plate: C, M, Y are the complements, stored inverted, so the stored bytes are R, G, B and 255.
                    values[0][bx, by] = r;
                    values[1][bx, by] = g;
                    values[2][bx, by] = b;
                    values[3][bx, by] = 255;
                }
                else
                {
                    // Full-range YCbCr as JFIF defines it. Pure red (255, 0, 0) gives 76, 85 and
                    // 255; the last comes out as 255.5 before rounding, which is why the clamp is
                    // needed.
                    values[0][bx, by] = Clamp(0.299 * r + 0.587 * g + 0.114 * b);
                    values[1][bx, by] = Clamp(128 - 0.168736 * r - 0.331264 * g + 0.5 * b);
                    values[2][bx, by] = Clamp(128 + 0.5 * r - 0.418688 * g - 0.081312 * b);
                }
            }
        }

        using var s = new MemoryStream();
        Marker(s, 0xD8);
        // Orientation 0 leaves the EXIF segment out. Otherwise it holds a big-endian TIFF
        // directory with one entry, the orientation.
        if (orientation != 0)
        {
            var exif = new byte[] { (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0, (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8, 0, 1, 0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, (byte)orientation, 0, 0, 0, 0, 0, 0 };
            Segment(s, 0xE1, exif);
        }
        // The final 0 says that no colour transform was applied, so a decoder takes the four
        // components as CMYK and not as YCCK.
        if (kind == JpegKind.Cmyk)
            Segment(s, 0xEE, [(byte)'A', (byte)'d', (byte)'o', (byte)'b', (byte)'e', 0, 100, 0, 0, 0, 0, 0]);
        // One byte of table id and precision, then 64 steps of 1, so quantisation changes no
        // coefficient.
        var dqt = new byte[65];
        Array.Fill(dqt, (byte)1);
        dqt[0] = 0;
        Segment(s, 0xDB, dqt);
        var sof = new List<byte> { 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, (byte)nc };
        // Sampling 0x11 means no subsampling, so an interleaved unit holds exactly one block per
        // component, the order in which DcBlocks writes.
        for (int c = 0; c < nc; c++)
            sof.AddRange([(byte)(c + 1), 0x11, 0]);
        Segment(s, kind == JpegKind.Progressive ? (byte)0xC2 : (byte)0xC0, sof.ToArray());
        // DC: twelve size categories, four-bit codes; AC: one symbol (end of block, or a run of one such), code "0".
        var dht = new List<byte> { 0x00, 0, 0, 0, 12, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        // Twelve codes of equal length are numbered in order, so category k has the four-bit code
        // k. DcBlocks relies on this when it writes the size itself as the code.
        for (int k = 0; k < 12; k++)
            dht.Add((byte)k);
        dht.AddRange([0x10, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00]);
        Segment(s, 0xC4, dht.ToArray());

        if (kind == JpegKind.Progressive)
        {
            // Progressive files send DC for all components together, but an AC scan may hold only
            // one component, hence the loop that follows.
            Scan(s, Enumerable.Range(0, nc).ToArray(), 0, 0, w => DcBlocks(w, values, bw, bh, Enumerable.Range(0, nc).ToArray(), withEob: false));
            for (int c = 0; c < nc; c++)
            {
                int total = bw * bh;
                Scan(s, [c], 1, 63, w =>
                {
                    // A single 0 bit per block is the end-of-block code: its 63 AC coefficients
                    // are all zero.
                    for (int n = 0; n < total; n++)
                        w.Bits(0, 1);
                });
            }
        }
        else
        {
            Scan(s, Enumerable.Range(0, nc).ToArray(), 0, 63, w => DcBlocks(w, values, bw, bh, Enumerable.Range(0, nc).ToArray(), withEob: true));
        }
        Marker(s, 0xD9);
        return s.ToArray();
    }

    /// <summary>A 16-bit RGBA PNG; <paramref name="pixel"/> gives each pixel's 16-bit channels.</summary>
    /// <summary>A large JPEG as a photo editor writes it: one colour on its left half, another on its right.</summary>
    public static byte[] Halves(int width, int height, (byte R, byte G, byte B) left, (byte R, byte G, byte B) right, int quality)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        using (var canvas = new SkiaSharp.SKCanvas(bitmap))
        {
            canvas.Clear(new SkiaSharp.SKColor(left.R, left.G, left.B));
            using var paint = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(right.R, right.G, right.B) };
            // An odd width gives its spare column to the right: at width 5 the left colour has 2
            // columns and the right has 3.
            canvas.DrawRect(width / 2, 0, width - width / 2, height, paint);
        }
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }

    /// <summary>
    /// Builds the rows in memory first: a filter byte of 0, then four big-endian channels, 8 bytes
    /// a pixel. A 2 x 1 image therefore has 17 raw bytes.
    /// </summary>
    public static byte[] Png16(int width, int height, Func<int, int, (ushort R, ushort G, ushort B, ushort A)> pixel)
    {
        var raw = new byte[height * (1 + width * 8)];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            raw[o++] = 0;
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                foreach (var v in new[] { r, g, b, a })
                {
                    BinaryPrimitives.WriteUInt16BigEndian(raw.AsSpan(o), v);
                    o += 2;
                }
            }
        }
        using var s = new MemoryStream();
        WritePng(s, width, height, bitDepth: 16, colorType: 6, z =>
        {
            z.Write(raw);
        });
        return s.ToArray();
    }

    /// <summary>A large grey PNG written straight to a file: the top half black, the bottom half white.</summary>
    public static void LargeGreyPng(string path, int width, int height)
    {
        using var file = File.Create(path);
        // Two row buffers, filter byte included, are written over and over, so the uncompressed
        // image is never held whole.
        var black = new byte[1 + width];
        var white = new byte[1 + width];
        Array.Fill(white, (byte)255);
        // The fill also overwrote the filter byte, and 255 is not a PNG filter type.
        white[0] = 0;
        WritePng(file, width, height, bitDepth: 8, colorType: 0, z =>
        {
            for (int y = 0; y < height; y++)
                z.Write(y < height / 2 ? black : white);
        });
    }

    /// <summary>
    /// An 8-bit palette PNG: <paramref name="index"/> picks each pixel's entry, and entries' alphas
    /// go in a transparency chunk.
    /// </summary>
    public static byte[] PalettePng(int width, int height, (byte R, byte G, byte B, byte A)[] palette, Func<int, int, byte> index)
    {
        using var s = new MemoryStream();
        // PNG keeps palette colours as three bytes, so alpha goes apart. The tRNS chunk must
        // follow PLTE and precede the image data, which is why both are written through the
        // callback that runs before IDAT.
        var plte = palette.SelectMany(c => new[] { c.R, c.G, c.B }).ToArray();
        var trns = palette.Select(c => c.A).ToArray();
        WritePng(s, width, height, bitDepth: 8, colorType: 3, z =>
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                for (int x = 0; x < width; x++)
                    z.WriteByte(index(x, y));
            }
        }, before => { Chunk(before, "PLTE", plte); Chunk(before, "tRNS", trns); });
        return s.ToArray();
    }

    /// <summary>A 24-bit BMP, rows stored bottom up as the format has them.</summary>
    public static byte[] Bmp(int width, int height, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        // Rows are padded to a multiple of 4 bytes: width 5 needs 15 and takes 16, width 4 needs
        // 12 and takes 12.
        int stride = (width * 3 + 3) & ~3;
        // The 54 bytes are the 14-byte file header and the 40-byte info header; the pixels start
        // right after them.
        var file = new byte[54 + stride * height];
        file[0] = (byte)'B';
        file[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(2), file.Length);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(28), 24);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(34), stride * height);
        for (int y = 0; y < height; y++)
        {
            // The top row goes last in the file: with height 3, y = 0 starts at 54 + 2 * stride. A
            // positive height in the header announces this order.
            int row = 54 + (height - 1 - y) * stride;
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = pixel(x, y);
                (file[row + x * 3], file[row + x * 3 + 1], file[row + x * 3 + 2]) = (b, g, r);
            }
        }
        return file;
    }

    /// <summary>
    /// A GIF of several frames over a four-colour palette. Its codes are written uncompressed: a
    /// clear code before every two pixels keeps them three bits wide.
    /// </summary>
    public static byte[] Gif(int width, int height, (byte R, byte G, byte B)[] palette, params Func<int, int, byte>[] frames)
    {
        using var s = new MemoryStream();
        s.Write("GIF89a"u8);
        var screen = new byte[7];
        BinaryPrimitives.WriteUInt16LittleEndian(screen, (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(screen.AsSpan(2), (ushort)height);
        screen[4] = 0xF1; // a global table of 4 entries
        s.Write(screen);
        for (int i = 0; i < 4; i++)
        {
            // The table's size is fixed at 4, so a shorter palette is filled up with black and
            // entries past the fourth are not written.
            var c = i < palette.Length ? palette[i] : ((byte)0, (byte)0, (byte)0);
            s.Write([c.Item1, c.Item2, c.Item3]);
        }
        foreach (var frame in frames)
        {
            s.Write([0x21, 0xF9, 4, 0x04, 10, 0, 0, 0]); // graphic control: keep the frame, a tenth of a second
            // Position and flags stay zero, so the frame starts at the top left and uses the
            // global table.
            var image = new byte[10];
            image[0] = 0x2C;
            BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(5), (ushort)width);
            BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(7), (ushort)height);
            s.Write(image);
            s.WriteByte(2); // minimum code size: clear is 4, end is 5
            var codes = new List<int>();
            for (int p = 0; p < width * height; p++)
            {
                // After a clear, the second pixel adds table entry 6. A third would add entry 7
                // and widen the next code to four bits, so the clear has to come first.
                if (p % 2 == 0)
                    codes.Add(4);
                codes.Add(frame(p % width, p / width));
            }
            codes.Add(5);
            var packed = new List<byte>();
            int acc = 0, bits = 0;
            foreach (int code in codes)
            {
                // GIF packs codes from the lowest bit up: 4, 1, 2 make 4 + 8 + 128 = 140, which
                // leaves as one byte with one bit carried over.
                acc |= code << bits;
                bits += 3;
                while (bits >= 8)
                {
                    packed.Add((byte)acc);
                    acc >>= 8;
                    bits -= 8;
                }
            }
            if (bits > 0)
                packed.Add((byte)acc);
            // A sub-block's length is a single byte, so 300 bytes go out as 255 and 45. The zero
            // length written after the loop ends the frame's data.
            for (int i = 0; i < packed.Count; i += 255)
            {
                int n = Math.Min(255, packed.Count - i);
                s.WriteByte((byte)n);
                s.Write(packed.GetRange(i, n).ToArray());
            }
            s.WriteByte(0);
        }
        s.WriteByte(0x3B);
        return s.ToArray();
    }

    /// <summary>
    /// Writes the chunks in the order PNG requires. The header bytes left at zero select the
    /// standard compression and filter methods and no interlacing.
    /// </summary>
    private static void WritePng(Stream s, int width, int height, int bitDepth, int colorType, Action<Stream> rows, Action<Stream>? beforeData = null)
    {
        s.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = (byte)bitDepth;
        ihdr[9] = (byte)colorType;
        Chunk(s, "IHDR", ihdr);
        beforeData?.Invoke(s);
        using (var idat = new MemoryStream())
        {
            // The compressor must be disposed before the buffer is read, since closing it writes
            // the last block and the checksum.
            using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
                rows(z);
            Chunk(s, "IDAT", idat.ToArray());
        }
        Chunk(s, "IEND", []);
    }

    /// <summary>
    /// The type must be four ASCII characters. The length counts the data alone, while the checksum
    /// covers type and data, so it is carried through two Crc calls and inverted only at the end.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFF);
        crc = Crc(data, crc) ^ 0xFFFFFFFF;
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// CRC-32 bit by bit, lowest bit first. It takes and returns the running value without the
    /// usual inversions, so that calls can be chained.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes, uint crc)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    private static int Clamp(double v) => (int)Math.Clamp(Math.Round(v), 0, 255);

    /// <summary>
    /// Writes the blocks row by row, with the components interleaved in the order given. With
    /// withEob, a block also gets its end-of-block bit, as a baseline scan needs; a progressive DC
    /// scan has no AC part.
    /// </summary>
    private static void DcBlocks(BitWriter w, int[][,] values, int bw, int bh, int[] components, bool withEob)
    {
        // Each component is predicted from its own previous block, starting from 0 at the
        // beginning of a scan.
        var previous = new int[values.Length];
        for (int by = 0; by < bh; by++)
        {
            for (int bx = 0; bx < bw; bx++)
            {
                foreach (int c in components)
                {
                    // A flat block's only coefficient: eight times its level-shifted value.
                    int dc = 8 * (values[c][bx, by] - 128);
                    int diff = dc - previous[c];
                    previous[c] = dc;
                    // The size is the bit length of the difference. Values from 0 to 255 differ by
                    // at most 8 * 255 = 2040, which needs 11 bits, the largest category in the
                    // table.
                    int size = diff == 0 ? 0 : 32 - int.LeadingZeroCount(Math.Abs(diff));
                    w.Bits(size, 4);
                    // A negative difference is stored with 2^size - 1 added: 16 has size 5 and is
                    // written as 10000, while -16 is written as 15, or 01111. Zero needs no bits
                    // beyond its category.
                    if (size > 0)
                        w.Bits(diff > 0 ? diff : diff + (1 << size) - 1, size);
                    if (withEob)
                        w.Bits(0, 1);
                }
            }
        }
    }

    /// <summary>
    /// Start and end bound the coefficients the scan carries: 0 to 63 for baseline, 0 to 0 for
    /// progressive DC, 1 to 63 for its AC. The flush fills the last byte so that the next marker
    /// starts on a byte boundary.
    /// </summary>
    private static void Scan(Stream s, int[] components, int start, int end, Action<BitWriter> body)
    {
        var head = new List<byte> { (byte)components.Length };
        foreach (int c in components)
            head.AddRange([(byte)(c + 1), 0x00]);
        head.AddRange([(byte)start, (byte)end, 0]);
        Segment(s, 0xDA, head.ToArray());
        var w = new BitWriter(s);
        body(w);
        w.Flush();
    }

    private static void Marker(Stream s, byte marker) => s.Write([0xFF, marker]);

    /// <summary>
    /// The length field counts its own two bytes but not the marker: the 65-byte quantisation table
    /// is announced as 67.
    /// </summary>
    private static void Segment(Stream s, byte marker, byte[] data)
    {
        Marker(s, marker);
        s.Write([(byte)((data.Length + 2) >> 8), (byte)(data.Length + 2)]);
        s.Write(data);
    }

    /// <summary>
    /// Packs bits from the highest down and passes full bytes to the stream; up to seven bits wait
    /// in the accumulator until Flush.
    /// </summary>
    private sealed class BitWriter(Stream s)
    {
        private int _acc;
        private int _count;

        /// <summary>
        /// Writes the low count bits of the value; a count of 0 writes nothing.
        /// </summary>
        public void Bits(int value, int count)
        {
            for (int k = count - 1; k >= 0; k--)
            {
                _acc = (_acc << 1) | ((value >> k) & 1);
                if (++_count == 8)
                    Emit();
            }
        }

        /// <summary>
        /// JPEG pads the last byte with 1 bits. On a byte boundary nothing is added.
        /// </summary>
        public void Flush()
        {
            while (_count != 0)
                Bits(1, 1);
        }

        private void Emit()
        {
            s.WriteByte((byte)_acc);
            // Inside scan data an 0xFF must be followed by a zero byte, or a decoder would take it
            // for the start of a marker.
            if (_acc == 0xFF)
                s.WriteByte(0);
            _acc = 0;
            _count = 0;
        }
    }
}
