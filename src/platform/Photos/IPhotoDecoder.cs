using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Photos;

/// <summary>
/// Turns a photo file into an upright RGBA picture no larger than asked for. Runs on any
/// thread; the editor calls it off the main loop.
/// </summary>
public interface IPhotoDecoder
{
    /// <summary>
    /// Decodes <paramref name="path"/> with its stored orientation applied, reduced (never
    /// enlarged) so its longer side is at most <paramref name="maxSide"/>. Throws
    /// <see cref="PhotoDecodeException"/> for a file that is missing, damaged or not a picture.
    /// </summary>
    Texture2D Decode(string path, int maxSide);
}

/// <summary>A photo that could not be read; the message says why, in words for the user.</summary>
public sealed class PhotoDecodeException(string message, Exception? inner = null) : Exception(message, inner);
