namespace Wishreel.Platform.Rendering;

/// <summary>Headless graphics: render textures exist and read back as blank.</summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    public int Created { get; private set; }

    public void CreateRenderTexture(RenderTexture texture) => Created++;

    public void ReleaseRenderTexture(RenderTexture texture) => Created--;

    public void ReadPixels(RenderTexture texture, Span<byte> rgba) => rgba[..(texture.Width * texture.Height * 4)].Clear();
}
