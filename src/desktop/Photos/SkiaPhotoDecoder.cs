using System.Runtime.InteropServices;
using SkiaSharp;
using Wishreel.Platform.Photos;
using Wishreel.Platform.Rendering;

namespace Wishreel.Desktop.Photos;

/// <summary>
/// Photos through Skia's codecs: JPEG (baseline, progressive, CMYK), PNG of any depth, WebP, BMP
/// and the first frame of a GIF, converted to sRGB and turned upright by their stored
/// orientation. A photo larger than asked for is reduced while it is decoded: JPEG by the
/// codec's own scaling, other formats row by row, so the full size is never held.
/// </summary>
public sealed class SkiaPhotoDecoder : IPhotoDecoder
{
    /// <summary>Files larger than this are not photos anyone picks; refuse them before reading.</summary>
    public const long MaxFileBytes = 512L << 20;

    /// <summary>A whole-picture decode is allowed up to this many bytes when row by row is not possible.</summary>
    public const long MaxFullDecodeBytes = 256L << 20;

    public Texture2D Decode(string path, int maxSide)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSide, 1);
        FileStream file;
        try
        {
            file = File.OpenRead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PhotoDecodeException("The photo could not be opened.", e);
        }
        using (file)
        {
            if (file.Length == 0)
                throw new PhotoDecodeException("This file is empty.");
            if (file.Length > MaxFileBytes)
                throw new PhotoDecodeException("This file is too large to be a photo.");
            using var data = SKData.Create(file);
            using var codec = data == null ? null : SKCodec.Create(data);
            if (codec == null)
                throw new PhotoDecodeException("This file is not a picture that can be read.");
            using var decoded = DecodeReduced(codec, path, maxSide);
            if (codec.EncodedOrigin == SKEncodedOrigin.TopLeft)
                return ToTexture(decoded);
            using var upright = Upright(decoded, codec.EncodedOrigin);
            return ToTexture(upright);
        }
    }

    /// <summary>Size the picture should end at: its own, or reduced so the longer side is <paramref name="maxSide"/>.</summary>
    public static SKSizeI Bounded(int width, int height, int maxSide)
    {
        int longer = Math.Max(width, height);
        if (longer <= maxSide)
            return new SKSizeI(width, height);
        double s = maxSide / (double)longer;
        return new SKSizeI(Math.Max(1, (int)Math.Round(width * s)), Math.Max(1, (int)Math.Round(height * s)));
    }

    private static SKBitmap DecodeReduced(SKCodec codec, string path, int maxSide)
    {
        var full = codec.Info;
        if (full.Width <= 0 || full.Height <= 0)
            throw new PhotoDecodeException("This picture has no size.");
        var target = Bounded(full.Width, full.Height, maxSide);

        // The codec's own reduction (JPEG decodes at k/8 of its size): the smallest it offers that is still at least the target.
        var scaled = full.Size;
        for (int k = 1; k < 8 && target != full.Size; k++)
        {
            var option = codec.GetScaledDimensions(k / 8f);
            if (option.Width >= target.Width && option.Height >= target.Height && option.Width < scaled.Width)
            {
                scaled = option;
                break;
            }
        }

        if (scaled.Width * (long)scaled.Height > 4L * target.Width * target.Height && TryDecodeByRows(codec, path, target, out var byRows))
            return byRows;

        long bytes = scaled.Width * (long)scaled.Height * 4;
        if (bytes > MaxFullDecodeBytes)
            throw new PhotoDecodeException("This photo is too large to open.");
        var info = new SKImageInfo(scaled.Width, scaled.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul, SKColorSpace.CreateSrgb());
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result != SKCodecResult.Success)
        {
            bitmap.Dispose();
            throw new PhotoDecodeException(result == SKCodecResult.IncompleteInput ? "This photo is incomplete (the file is cut short)." : "This photo could not be decoded.");
        }
        if (scaled == target)
            return bitmap;
        using (bitmap)
        {
            var resized = bitmap.Resize(info.WithSize(target.Width, target.Height), new SKSamplingOptions(SKCubicResampler.Mitchell));
            return resized ?? throw new PhotoDecodeException("This photo could not be reduced.");
        }
    }

    /// <summary>
    /// Decodes one row at a time into a <see cref="RowReducer"/>, so only a row of the full
    /// picture is held: through the codec where it can, else PNG through our own row reader.
    /// </summary>
    private static bool TryDecodeByRows(SKCodec codec, string path, SKSizeI target, out SKBitmap bitmap)
    {
        bitmap = null!;
        var full = codec.Info;
        var rowInfo = new SKImageInfo(full.Width, full.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul, SKColorSpace.CreateSrgb());
        if (codec.StartScanlineDecode(rowInfo) == SKCodecResult.Success && codec.ScanlineOrder == SKCodecScanlineOrder.TopDown)
        {
            using var reducer = new RowReducer(full.Width, full.Height, target);
            var row = new byte[full.Width * 4];
            var handle = GCHandle.Alloc(row, GCHandleType.Pinned);
            try
            {
                for (int y = 0; y < full.Height; y++)
                {
                    if (codec.GetScanlines(handle.AddrOfPinnedObject(), 1, row.Length) != 1)
                        throw new PhotoDecodeException("This photo is incomplete (the file is cut short).");
                    reducer.Add(row);
                }
            }
            finally
            {
                handle.Free();
            }
            bitmap = reducer.Finish();
            return true;
        }
        if (codec.EncodedFormat != SKEncodedImageFormat.Png)
            return false;
        using var file = File.OpenRead(path);
        RowReducer? rows = null;
        try
        {
            PngRowReader.Read(file, (w, h) =>
            {
                rows = new RowReducer(w, h, target);
                return rows.Add;
            });
            bitmap = rows!.Finish();
            return true;
        }
        finally
        {
            rows?.Dispose();
        }
    }

    private static SKBitmap Upright(SKBitmap source, SKEncodedOrigin origin)
    {
        bool swap = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        int w = swap ? source.Height : source.Width;
        int h = swap ? source.Width : source.Height;
        var turned = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul, SKColorSpace.CreateSrgb()));
        using var canvas = new SKCanvas(turned);
        canvas.Clear(SKColors.Transparent);
        canvas.SetMatrix(OriginMatrix(origin, source.Width, source.Height));
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        using var image = SKImage.FromBitmap(source);
        canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), paint);
        return turned;
    }

    /// <summary>Maps the stored picture (w x h) onto its upright place.</summary>
    private static SKMatrix OriginMatrix(SKEncodedOrigin origin, int w, int h) => origin switch
    {
        SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
        SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
        SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
        _ => SKMatrix.Identity,
    };

    private static Texture2D ToTexture(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
        var pixels = new byte[w * h * 4];
        var source = bitmap.GetPixels();
        for (int y = 0; y < h; y++)
            Marshal.Copy(source + y * bitmap.RowBytes, pixels, y * w * 4, w * 4);
        return new Texture2D(w, h, pixels);
    }
}
