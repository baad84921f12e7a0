/*
 * Copies the caller's pixels into a Skia bitmap, encodes it to a temporary file, and moves that
 * over the target only once it is complete.
 */
using SkiaSharp;

namespace Wishreel.Desktop.Cli;

/// <summary>RGBA pixels, row 0 at the top, written as a PNG through a hidden file renamed when complete.</summary>
public static class StillPicture
{
    public static void Write(byte[] rgba, int width, int height, string file)
    {
        // Kept in the target's own folder so the move is a plain rename; the full path gives a
        // bare file name a folder too.
        var temp = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, "." + Path.GetFileName(file) + ".part");
        try
        {
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // Thrown as an IOException so the catch below removes the temporary file and
                // reports it like a failed write.
                if (!bitmap.Encode(stream, SKEncodedImageFormat.Png, 100))
                    throw new IOException("the picture could not be encoded");
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RenderCommand.TryDelete(temp);
            throw new RenderException(RenderExit.Output, $"{file} could not be written: {e.Message}");
        }
    }
}
