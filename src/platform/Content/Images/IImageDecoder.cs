using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Content.Images;

/// <summary>Turns a picture file's bytes into RGBA pixels. The desktop may bring a native one; <see cref="PngDecoder"/> needs none.</summary>
public interface IImageDecoder
{
    /// <summary>Throws <see cref="BundleException"/> for bytes that are not a picture it reads.</summary>
    Texture2D Decode(ReadOnlySpan<byte> bytes, string name);
}
