using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Wishreel.Desktop.Recording;

/// <summary>
/// RGBA (row 0 at the top) to planar YUV 4:2:0, BT.709 limited range, in row bands on all
/// cores. Converting here keeps the encoder fed: a single-threaded conversion inside the
/// encoder process cannot keep up with HD frames. Sixteen pixels of a row pair go through
/// the vector unit at a time, with the same integer sums as the plain loop for the rest.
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
            void Band(int band)
            {
                int from = band * perBand, to = Math.Min(pairs, from + perBand);
                for (int p = from; p < to; p++)
                    ConvertRowPair(s, d, width, height, p);
            }
            if (bands == 1)
                Band(0);
            else
                Parallel.For(0, bands, Band);
        }
    }

    /// <summary>Whether the vector path runs here; false only on machines without 256-bit vectors.</summary>
    private static bool Vectorised => Vector256.IsHardwareAccelerated;

    // Optimised from the first frame: left to tiering, the vector helpers ran unoptimised for whole
    // recordings, each call a copy of eight lanes through memory.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void ConvertRowPair(byte* src, byte* dst, int width, int height, int pair, bool vectors = true)
    {
        int stride = width * 4;
        byte* r0 = src + (long)pair * 2 * stride;
        byte* r1 = r0 + stride;
        byte* y0 = dst + (long)pair * 2 * width;
        byte* y1 = y0 + width;
        int chromaWidth = width / 2;
        byte* u = dst + (long)width * height + (long)pair * chromaWidth;
        byte* v = dst + (long)width * height + (long)chromaWidth * (height / 2) + (long)pair * chromaWidth;
        int start = vectors && Vectorised ? ConvertBlocks(r0, r1, y0, y1, u, v, width) : 0;
        for (int x = start; x < chromaWidth; x++)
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

    /// <summary>The plain loop over a whole frame; the reference the vector path must match.</summary>
    public static unsafe void ConvertPlain(byte[] rgba, byte[] yuv, int width, int height)
    {
        fixed (byte* src = rgba)
        fixed (byte* dst = yuv)
        {
            for (int p = 0; p < height / 2; p++)
                ConvertRowPair(src, dst, width, height, p, vectors: false);
        }
    }

    /// <summary>Converts whole blocks of 16 x 2 pixels; returns the first chroma column left for the plain loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe int ConvertBlocks(byte* r0, byte* r1, byte* y0, byte* y1, byte* u, byte* v, int width)
    {
        int blocks = width / 16;
        for (int k = 0; k < blocks; k++)
        {
            int px = k * 16;
            var a0 = Vector256.Load((int*)(r0 + px * 4));
            var b0 = Vector256.Load((int*)(r0 + px * 4 + 32));
            var a1 = Vector256.Load((int*)(r1 + px * 4));
            var b1 = Vector256.Load((int*)(r1 + px * 4 + 32));
            StoreLuma(y0 + px, a0, b0);
            StoreLuma(y1 + px, a1, b1);

            // Sums of each 2 x 2 square: first down the pair of rows, then across neighbours.
            var r = PairSums(Red(a0) + Red(a1), Red(b0) + Red(b1));
            var g = PairSums(Green(a0) + Green(a1), Green(b0) + Green(b1));
            var b = PairSums(Blue(a0) + Blue(a1), Blue(b0) + Blue(b1));
            var cu = Vector256.ShiftRightArithmetic(r * -26 + g * -87 + b * 113 + Vector256.Create(512), 10) + Vector256.Create(128);
            var cv = Vector256.ShiftRightArithmetic(r * 112 + g * -102 + b * -10 + Vector256.Create(512), 10) + Vector256.Create(128);
            Bytes(cu, cu).GetLower().GetLower().Store(u + k * 8);
            Bytes(cv, cv).GetLower().GetLower().Store(v + k * 8);
        }
        return blocks * 8;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void StoreLuma(byte* y, Vector256<int> a, Vector256<int> b) =>
        Bytes(Luma(a), Luma(b)).GetLower().Store(y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Luma(Vector256<int> p) =>
        Vector256.ShiftRightArithmetic(Red(p) * 47 + Green(p) * 157 + Blue(p) * 16 + Vector256.Create(128), 8) + Vector256.Create(16);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Red(Vector256<int> p) => p & Vector256.Create(0xFF);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Green(Vector256<int> p) => Vector256.ShiftRightLogical(p, 8) & Vector256.Create(0xFF);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Blue(Vector256<int> p) => Vector256.ShiftRightLogical(p, 16) & Vector256.Create(0xFF);

    /// <summary>Neighbouring lanes added: four sums from each input, in order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> PairSums(Vector256<int> a, Vector256<int> b)
    {
        var la = a.AsInt64();
        var lb = b.AsInt64();
        var mask = Vector256.Create(0xFFFFFFFFL);
        return Vector256.Narrow((la & mask) + Vector256.ShiftRightLogical(la, 32), (lb & mask) + Vector256.ShiftRightLogical(lb, 32));
    }

    /// <summary>Sixteen values in 0..255 from two vectors of eight, as the first sixteen bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> Bytes(Vector256<int> a, Vector256<int> b)
    {
        var words = Vector256.Narrow(a, b);
        return Vector256.Narrow(words.AsUInt16(), words.AsUInt16());
    }
}
