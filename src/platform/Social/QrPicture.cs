using QRCoder;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Social;

/// <summary>A QR code as a picture: dark modules on white with the standard four-module quiet zone.</summary>
public static class QrPicture
{
    /// <param name="pixelsPerModule">Whole pixels per module, so the code stays sharp when drawn.</param>
    public static Texture2D Make(string text, Color dark, int pixelsPerModule = 10)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var matrix = data.ModuleMatrix;
        int modules = matrix.Count;
        int size = modules * pixelsPerModule;
        var picture = new Texture2D(size, size);
        var p = picture.Pixels;
        byte r = ToByte(dark.R), g = ToByte(dark.G), b = ToByte(dark.B);
        for (int y = 0; y < size; y++)
        {
            var row = matrix[y / pixelsPerModule];
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                bool on = row[x / pixelsPerModule];
                (p[i], p[i + 1], p[i + 2], p[i + 3]) = on ? (r, g, b, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)255);
            }
        }
        picture.MarkChanged();
        return picture;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
