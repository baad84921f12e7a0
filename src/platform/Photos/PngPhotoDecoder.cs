/*
 * Loads a photo in two stages, reading the file and then decoding its bytes, and turns the
 * expected failures of each into a PhotoDecodeException with a message for the user and the cause
 * kept as its inner exception.
 */
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Photos;

/// <summary>Reads PNG photos with the built-in decoder; anything larger than asked for is refused rather than reduced.</summary>
public sealed class PngPhotoDecoder : IPhotoDecoder
{
    public Texture2D Decode(string path, int maxSide)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PhotoDecodeException("The photo could not be opened.", e);
        }
        Texture2D picture;
        try
        {
            picture = new PngDecoder().Decode(bytes, Path.GetFileName(path));
        }
        catch (BundleException e)
        {
            throw new PhotoDecodeException("This file is not a picture that can be read.", e);
        }
        // The longer side may equal maxSide: with 2560, a 2560 x 1440 picture passes and a 2561 x
        // 100 one throws.
        if (Math.Max(picture.Width, picture.Height) > maxSide)
            throw new PhotoDecodeException("This photo is too large.");
        return picture;
    }
}
