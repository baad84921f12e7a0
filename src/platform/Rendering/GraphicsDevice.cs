using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Rendering;

/// <summary>The graphics backend's resource side: render textures and their read-back.</summary>
public interface IGraphicsDevice
{
    void CreateRenderTexture(RenderTexture texture);
    void ReleaseRenderTexture(RenderTexture texture);

    /// <summary>RGBA, row 0 at the top.</summary>
    void ReadPixels(RenderTexture texture, Span<byte> rgba);

    /// <summary>
    /// Closes what has been drawn into <paramref name="texture"/> as one picture: the backend may
    /// draw it in the background, and the next read-back of the texture waits for it alone.
    /// </summary>
    void Drawn(RenderTexture texture)
    {
    }

    /// <summary>
    /// Reads the texture's closed picture into <paramref name="rgba"/>, maybe later and on another
    /// thread; <paramref name="done"/> is called, on any thread, once the pixels are in. Reads finish
    /// in the order asked.
    /// </summary>
    void ReadPixelsLater(RenderTexture texture, byte[] rgba, Action done)
    {
        ReadPixels(texture, rgba);
        done();
    }

    /// <summary>Returns once every read asked of <see cref="ReadPixelsLater"/> has finished.</summary>
    void WaitForReads()
    {
    }

    /// <summary>Lets go of a picture's GPU copy; drawing it again uploads it anew.</summary>
    void ReleaseTexture(Texture2D texture)
    {
    }

    /// <summary>Sends a picture to the GPU now rather than on the frame that first draws it.</summary>
    void Prepare(Texture2D texture)
    {
    }

    /// <summary>Shapes a text and draws its glyphs now, so the frame that first shows it does no font work.</summary>
    void PrepareText(string font, string text)
    {
    }
}

/// <summary>Draws one frame of a game: cameras by depth, then canvases.</summary>
public interface IRenderer
{
    void Render(Game game);
}
