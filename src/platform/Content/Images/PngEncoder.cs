/*
 * Assembles a complete PNG in memory: the signature, a header chunk, one chunk holding all the
 * compressed rows, and an end chunk. Encode prepares the data of each chunk in that order, and
 * Chunk frames it with a length and a checksum. No state outlives a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Content.Images;

/// <summary>Writes RGBA pixels as an 8-bit PNG (filter "up" per row, zlib): pictures built without a drawing library.</summary>
public static class PngEncoder
{
    public static byte[] Encode(Texture2D texture) => Encode(texture.Pixels, texture.Width, texture.Height);

    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        // PNG integers are big-endian. Bytes 10 to 12 stay zero, which selects the standard
        // compression and filter methods and no interlacing.
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(ms, "IHDR", header);
        using (var pixels = new MemoryStream())
        {
            // Disposing the compressor writes its last bytes, so the buffer is read only after
            // this block; leaveOpen keeps it readable.
            using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 4;
                var row = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    row[0] = (byte)(y == 0 ? 0 : 2);
                    var cur = rgba.Slice(y * stride, stride);
                    // Differences wrap modulo 256: 3 below 250 is stored as 9. The first row has
                    // nothing above it and is stored raw.
                    for (int x = 0; x < stride; x++)
                        row[x + 1] = y == 0 ? cur[x] : (byte)(cur[x] - rgba[(y - 1) * stride + x]);
                    z.Write(row);
                }
            }
            Chunk(ms, "IDAT", pixels.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so those two are joined first.
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32.HashToUInt32(typed));
        s.Write(len);
    }
}
