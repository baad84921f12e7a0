namespace Wishreel.Desktop.Recording;

/// <summary>
/// RGBA (row 0 at the top) to planar YUV 4:2:0, BT.709 limited range, in row bands on all
/// cores. Converting here keeps the encoder fed: a single-threaded conversion inside the
/// encoder process cannot keep up with HD frames.
/// </summary>
public static class YuvConverter
{
    public static int FrameBytes(int width, int height) => width * height * 3 / 2;

    public static unsafe void Convert(byte[] rgba, byte[] yuv, int width, int height, int bands = 0)
    {
        if (width % 2 != 0 || height % 2 != 0)
            throw new ArgumentException($"{width}x{height}: both sides must be even");
        if (rgba.Length < width * height * 4 || yuv.Length < FrameBytes(width, height))
            throw new ArgumentException("buffers too small for the frame");
        int pairs = height / 2;
        if (bands <= 0)
            bands = Math.Min(pairs, Environment.ProcessorCount * 2);
        int perBand = (pairs + bands - 1) / bands;
        fixed (byte* src = rgba)
        fixed (byte* dst = yuv)
        {
            byte* s = src, d = dst;
            Parallel.For(0, bands, band =>
            {
                int from = band * perBand, to = Math.Min(pairs, from + perBand);
                for (int p = from; p < to; p++)
                    ConvertRowPair(s, d, width, height, p);
            });
        }
    }

    private static unsafe void ConvertRowPair(byte* src, byte* dst, int width, int height, int pair)
    {
        int stride = width * 4;
        byte* r0 = src + (long)pair * 2 * stride;
        byte* r1 = r0 + stride;
        byte* y0 = dst + (long)pair * 2 * width;
        byte* y1 = y0 + width;
        int chromaWidth = width / 2;
        byte* u = dst + (long)width * height + (long)pair * chromaWidth;
        byte* v = dst + (long)width * height + (long)chromaWidth * (height / 2) + (long)pair * chromaWidth;
        for (int x = 0; x < chromaWidth; x++)
        {
            byte* a = r0 + x * 8;
            byte* b = r1 + x * 8;
            int ra = a[0], ga = a[1], ba = a[2];
            int rb = a[4], gb = a[5], bb = a[6];
            int rc = b[0], gc = b[1], bc = b[2];
            int rd = b[4], gd = b[5], bd = b[6];
            y0[2 * x] = (byte)(((47 * ra + 157 * ga + 16 * ba + 128) >> 8) + 16);
            y0[2 * x + 1] = (byte)(((47 * rb + 157 * gb + 16 * bb + 128) >> 8) + 16);
            y1[2 * x] = (byte)(((47 * rc + 157 * gc + 16 * bc + 128) >> 8) + 16);
            y1[2 * x + 1] = (byte)(((47 * rd + 157 * gd + 16 * bd + 128) >> 8) + 16);
            int r = ra + rb + rc + rd, g = ga + gb + gc + gd, bl = ba + bb + bc + bd;
            u[x] = (byte)(((-26 * r - 87 * g + 113 * bl + 512) >> 10) + 128);
            v[x] = (byte)(((112 * r - 102 * g - 10 * bl + 512) >> 10) + 128);
        }
    }
}
