using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Raylib_cs;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;

namespace Wishreel.Desktop.Rendering;

/// <summary>
/// A recording's common layers through <see cref="SharedLayers"/>: the leading run of a theme's
/// plain pictures, up to its first photo, text or masked picture, is the same for every row of a
/// guest list, so one worker draws it and the others read it. The picture's name is a hash of
/// every input its drawing reads (the camera, and each sprite's picture by its pixels, its window,
/// tint and transform), so two workers share it only when they would draw the same picture.
/// </summary>
public sealed partial class Renderer
{
    private readonly IncrementalHash _layerHash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private byte[] _layerPixels = [];

    /// <summary>Where recordings' common layers are shared; null (the app's own window) draws every layer.</summary>
    public SharedLayers? Layers { get; set; }

    /// <summary>How many of the frame's first world items are plain pictures, the part a list's rows have in common.</summary>
    private int CommonLayers()
    {
        int n = 0;
        while (n < _worldItems.Count && _worldItems[n].Item is SpriteRenderer sr && IsPlainPicture(sr))
            n++;
        return n;
    }

    private static bool IsPlainPicture(SpriteRenderer sr) =>
        sr.Sprite is { Texture: Texture2D } && sr.Mask == null && sr.FitSize is not { X: > 0, Y: > 0 };

    /// <summary>The hash of what the first <paramref name="count"/> items would draw through this camera into a target of this size.</summary>
    private UInt128 LayerKey(Camera camera, in CameraProjection proj, int count, int width, int height)
    {
        Add(width);
        Add(height);
        Add(Pages);
        Add(Trims);
        Add(camera.BackgroundColor);
        Add(proj.View);
        Add(proj.Orthographic);
        Add(proj.PixelsPerUnit);
        Add(proj.Focal);
        Add(proj.CentreX);
        Add(proj.CentreY);
        Add(proj.Port);
        for (int i = 0; i < count; i++)
        {
            var sr = (SpriteRenderer)_worldItems[i].Item;
            var sprite = sr.Sprite!;
            var picture = (Texture2D)sprite.Texture;
            var up = Uploaded(picture, paged: true);
            Add(ContentKey(picture, up));
            // Not where on its page: a picture moved on its page samples the same texels, at
            // most two levels off in a few pixels a frame through the sampler's rounding.
            Add(up.Page != null);
            Add(sr.Transform.WorldMatrix);
            Add(sprite.Region);
            Add(sprite.Pivot);
            Add(sprite.PixelsPerUnit);
            Add(sprite.Border);
            Add(sr.Color);
            Add(sr.FlipX);
            Add(sr.FlipY);
            Add(sr.Zoom);
            Add(sr.Pan);
            Add(sr.Turn);
        }
        Span<byte> digest = stackalloc byte[32];
        _layerHash.GetHashAndReset(digest);
        return MemoryMarshal.Read<UInt128>(digest);
    }

    /// <summary>The hash of a picture's pixels and size, worked out once for each version of it.</summary>
    private static UInt128 ContentKey(Texture2D picture, UploadedTexture up)
    {
        if (up.KeyVersion != picture.Version || up.Key == UInt128.Zero)
        {
            Span<byte> digest = stackalloc byte[32];
            SHA256.HashData(picture.Pixels, digest);
            digest[0] ^= (byte)picture.Width;
            digest[1] ^= (byte)picture.Height;
            digest[2] ^= (byte)(picture.Smooth ? 1 : 0);
            up.Key = MemoryMarshal.Read<UInt128>(digest);
            up.KeyVersion = picture.Version;
        }
        return up.Key;
    }

    private void Add<T>(T value) where T : unmanaged => _layerHash.AppendData(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    /// <summary>Fills the bound target with the layers another worker drew under <paramref name="key"/>; false when it has to draw them.</summary>
    private unsafe bool TryReadLayers(RenderTexture2D target, UInt128 key)
    {
        if (!Layers!.TryRead(key, LayerPixels(target)))
            return false;
        // Rows stay bottom-up, as they were read from a target.
        fixed (byte* p = _layerPixels)
            Rlgl.UpdateTexture(target.Texture.Id, 0, 0, target.Texture.Width, target.Texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
        return true;
    }

    /// <summary>Keeps the layers just drawn into the bound target for the other workers, when none has them yet.</summary>
    private unsafe void KeepLayers(RenderTexture2D target, UInt128 key)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        if (!Layers!.TryClaim(key, (long)w * h * 4))
            return;
        Flush();
        var pixels = LayerPixels(target);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, target.Id);
        fixed (byte* p = pixels)
            Gl.ReadPixels(0, 0, w, h, Gl.Rgba, Gl.UnsignedByte, p);
        Layers.Keep(key, pixels);
    }

    /// <summary>The buffer a target's layers are read and kept through, sized for it.</summary>
    private byte[] LayerPixels(RenderTexture2D target)
    {
        int bytes = target.Texture.Width * target.Texture.Height * 4;
        if (_layerPixels.Length != bytes)
            _layerPixels = new byte[bytes];
        return _layerPixels;
    }
}
