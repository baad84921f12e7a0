/*
 * Decodes a PNG from a stream row by row, so memory holds a few row buffers and the current chunk
 * rather than the whole picture. Read checks the signature and header, then decompresses through
 * an IdatStream that asks ChunkReader for chunks only as rows need them. Each row goes through
 * Unfilter, then ToRgba, then the caller's callback, strictly from top to bottom because a row's
 * filter may refer to the one above. The stream must support Length and Position, and damaged or
 * unsupported data ends in a PhotoDecodeException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Wishreel.Platform.Photos;

namespace Wishreel.Desktop.Photos;

/// <summary>
/// Reads a PNG one row at a time, for pictures too large to decode whole: non-interlaced,
/// 8 or 16 bits per channel, grey, RGB, palette, with or without alpha.
/// </summary>
internal static class PngRowReader
{
    public static bool IsPng(ReadOnlySpan<byte> head) => head.Length >= 8 && head[..8].SequenceEqual((ReadOnlySpan<byte>)[137, 80, 78, 71, 13, 10, 26, 10]);

    /// <summary>Reads the header, then hands each row as RGBA to <paramref name="row"/> made for that size.</summary>
    public static void Read(Stream file, Func<int, int, Action<ReadOnlySpan<byte>>> start)
    {
        Span<byte> signature = stackalloc byte[8];
        // Not throwing at the end of the stream gives a file under eight bytes the same message as
        // a wrong signature.
        if (file.ReadAtLeast(signature, 8, throwOnEndOfStream: false) != 8 || !IsPng(signature))
            throw new PhotoDecodeException("This file is not a picture that can be read.");
        var reader = new ChunkReader(file);
        var (type, data) = reader.Next();
        // The header must come first, and 13 bytes are needed because data[12] is read below.
        if (type != "IHDR" || data.Length < 13)
            throw new PhotoDecodeException("This PNG has no header.");
        int width = BinaryPrimitives.ReadInt32BigEndian(data);
        int height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(4));
        int depth = data[8], colorType = data[9], interlace = data[12];
        // Samples under 8 bits would share bytes, which the whole-byte steps below can't address,
        // and interlaced data does not arrive as full rows in order.
        if (width <= 0 || height <= 0 || interlace != 0 || depth is not (8 or 16) || colorType is not (0 or 2 or 3 or 4 or 6) || (colorType == 3 && depth != 8))
            throw new PhotoDecodeException("This photo is too large to open in its form.");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Bytes per pixel, which is also how far back Unfilter finds the left neighbour: 16-bit
        // RGBA gives 4 * 16 / 8 = 8.
        int bpp = channels * depth / 8;
        long strideLong = (long)width * bpp;
        // The product is taken as a long so it can't wrap before this test. As a stride is at
        // least the width, the limit of 536,870,911 also keeps width * 4 and stride + 1 within an
        // int.
        if (strideLong > int.MaxValue / 4)
            throw new PhotoDecodeException("This photo is too large to open.");
        int stride = (int)strideLong;

        byte[]? palette = null, alpha = null;
        // The callback fills these captured locals while the first row's read is still looking for
        // IDAT, so a palette stored ahead of the pixels is in place when ToRgba needs it.
        var idat = new IdatStream(reader, (t, d) =>
        {
            if (t == "PLTE")
                palette = d;
            else if (t == "tRNS")
                alpha = d;
        });
        // Called before any pixel is decoded, so a later failure can leave the caller with only
        // the upper rows.
        var add = start(width, height);
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        // One byte longer than the row, for the filter number in front of it.
        var current = new byte[stride + 1];
        // Reused for each row, so the callback must copy whatever it wants to keep.
        var rgba = new byte[width * 4];
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        for (int y = 0; y < height; y++)
        {
            try
            {
                z.ReadExactly(current);
            }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
            {
                throw new PhotoDecodeException("This photo is incomplete (the file is cut short).", e);
            }
            // From here previous holds this row restored, which is why ToRgba reads it and not
            // current.
            Unfilter(current, previous, bpp);
            ToRgba(previous, rgba, width, colorType, depth, palette, alpha);
            add(rgba);
        }
    }

    /// <summary>Undoes the row's filter, leaving the row in <paramref name="previous"/>.</summary>
    private static void Unfilter(byte[] current, byte[] previous, int bpp)
    {
        int filter = current[0];
        var row = current.AsSpan(1);
        // Works in place from left to right: row[x - bpp] is already restored when it is used, and
        // previous still holds the row above. Neighbours left of the first pixel count as 0. Sums
        // wrap at 256, so 200 + 100 gives 44.
        for (int x = 0; x < row.Length; x++)
        {
            int a = x >= bpp ? row[x - bpp] : 0;
            int b = previous[x];
            int c = x >= bpp ? previous[x - bpp] : 0;
            row[x] = filter switch
            {
                0 => row[x],
                1 => (byte)(row[x] + a),
                2 => (byte)(row[x] + b),
                3 => (byte)(row[x] + ((a + b) >> 1)),
                4 => (byte)(row[x] + Paeth(a, b, c)),
                _ => throw new PhotoDecodeException("This photo is damaged."),
            };
        }
        row.CopyTo(previous);
    }

    /// <summary>
    /// Picks the neighbour (left, above, above-left) closest to a + b - c, with ties going to a,
    /// then b. For a = 10, b = 20, c = 12 the estimate is 18 and the distances are 8, 2 and 6, so b
    /// is returned. The tie order must match the encoder's or the pixels drift.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void ToRgba(byte[] row, byte[] rgba, int width, int colorType, int depth, byte[]? palette, byte[]? alpha)
    {
        int step = depth / 8;
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        for (int x = 0; x < width; x++)
        {
            // Byte offsets of the pixel in source and output. For 16-bit RGB, pixel 5 starts at 5
            // * 3 * 2 = 30 and is written at 20; V(1) then reads byte 32.
            int s = x * channels * step;
            int d = x * 4;
            // The high byte of a 16-bit sample is its 8-bit value.
            byte V(int k) => row[s + k * step];
            switch (colorType)
            {
                case 0:
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = V(0);
                    rgba[d + 3] = 255;
                    break;
                case 4:
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = V(0);
                    rgba[d + 3] = V(1);
                    break;
                case 2:
                    rgba[d] = V(0);
                    rgba[d + 1] = V(1);
                    rgba[d + 2] = V(2);
                    rgba[d + 3] = 255;
                    break;
                case 3:
                    int i = row[s];
                    // The index comes from the file, so the last byte of its triple is checked:
                    // with 48 palette bytes, index 15 ends at 47 and passes, 16 ends at 50 and is
                    // refused.
                    if (palette == null || i * 3 + 2 >= palette.Length)
                        throw new PhotoDecodeException("This photo is damaged.");
                    rgba[d] = palette[i * 3];
                    rgba[d + 1] = palette[i * 3 + 1];
                    rgba[d + 2] = palette[i * 3 + 2];
                    // The alpha table may be shorter than the palette; entries past its end are
                    // opaque.
                    rgba[d + 3] = alpha != null && i < alpha.Length ? alpha[i] : (byte)255;
                    break;
                // Only colour type 6 gets here, as Read has refused the other values.
                default:
                    rgba[d] = V(0);
                    rgba[d + 1] = V(1);
                    rgba[d + 2] = V(2);
                    rgba[d + 3] = V(3);
                    break;
            }
        }
    }

    private sealed class ChunkReader(Stream s)
    {
        /// <summary>
        /// Reads one whole chunk, a big-endian length, a four-letter type, the data and a checksum,
        /// and leaves the stream at the next.
        /// </summary>
        public (string Type, byte[] Data) Next()
        {
            Span<byte> head = stackalloc byte[8];
            try
            {
                s.ReadExactly(head);
                int length = BinaryPrimitives.ReadInt32BigEndian(head);
                // Tested before the array is made, so a false length can't cause a huge
                // allocation.
                if (length < 0 || length > s.Length - s.Position)
                    throw new PhotoDecodeException("This photo is incomplete (the file is cut short).");
                var type = System.Text.Encoding.ASCII.GetString(head[4..]);
                var data = new byte[length];
                s.ReadExactly(data);
                // Steps over the four checksum bytes, so the next call begins on a length.
                s.ReadExactly(head[..4]);
                return (type, data);
            }
            catch (EndOfStreamException e)
            {
                throw new PhotoDecodeException("This photo is incomplete (the file is cut short).", e);
            }
        }
    }

    /// <summary>The IDAT chunks' bytes as one stream; other chunks before them go to <paramref name="other"/>.</summary>
    private sealed class IdatStream(ChunkReader chunks, Action<string, byte[]> other) : Stream
    {
        private byte[] _data = [];
        /// <summary>
        /// Bytes of _data already handed out; equal to its length when a new chunk is due, as it is
        /// at the start.
        /// </summary>
        private int _pos;
        private bool _ended;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // Loops because a chunk may be empty or not IDAT, and returning 0 for it would tell
            // the decompressor that the data had ended.
            while (_pos == _data.Length)
            {
                if (_ended)
                    return 0;
                var (type, data) = chunks.Next();
                if (type == "IDAT")
                {
                    _data = data;
                    _pos = 0;
                }
                else if (type == "IEND")
                {
                    _ended = true;
                }
                else
                {
                    other(type, data);
                }
            }
            // A read never spans two chunks: with 100 bytes left and 8192 asked for, it returns
            // 100 and the next call moves on.
            int n = Math.Min(buffer.Length, _data.Length - _pos);
            _data.AsSpan(_pos, n).CopyTo(buffer);
            _pos += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
