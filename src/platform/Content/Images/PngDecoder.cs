using System.Buffers.Binary;
using System.IO.Hashing;
using StbImageSharp;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Content.Images;

/// <summary>
/// Decodes PNG pictures (any bit depth, palette, interlaced or not) into RGBA with StbImageSharp.
/// The size is checked from the header before anything is allocated, and every chunk's CRC is
/// checked, so a damaged picture is refused rather than shown garbled.
/// </summary>
public sealed class PngDecoder : IImageDecoder
{
    /// <summary>Larger pictures are refused: 8192 x 8192 is far beyond any thumbnail or page.</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public Texture2D Decode(ReadOnlySpan<byte> png, string name)
    {
        Check(png, name);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new BundleException($"{name}: the PNG's pixels are damaged.", e);
        }
        return new Texture2D(image.Width, image.Height, image.Data) { Name = name };
    }

    /// <summary>Walks the chunks: each lies within the file with a good CRC, and the header's size is in range.</summary>
    private static void Check(ReadOnlySpan<byte> png, string name)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature))
            throw new BundleException($"{name}: not a PNG picture.");
        bool header = false;
        int pos = 8;
        while (true)
        {
            if (pos + 12 > png.Length)
                throw new BundleException($"{name}: the PNG ends early.");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            if (length < 0 || pos + 12L + length > png.Length)
                throw new BundleException($"{name}: a PNG chunk runs past the end.");
            var type = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, length);
            if (Crc32.HashToUInt32(png.Slice(pos + 4, length + 4)) != BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + length)..]))
                throw new BundleException($"{name}: a PNG chunk is damaged (CRC).");
            if (type.SequenceEqual("IHDR"u8) && length >= 8)
            {
                int width = BinaryPrimitives.ReadInt32BigEndian(data);
                int height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                    throw new BundleException($"{name}: a {width}x{height} picture is out of range.");
                header = true;
            }
            if (type.SequenceEqual("IEND"u8))
                break;
            pos += 12 + length;
        }
        if (!header)
            throw new BundleException($"{name}: the PNG has no header.");
    }
}
