namespace Wishreel.Platform.Rendering;

/// <summary>A picture the renderer can draw. The backend keeps its own GPU copy in <see cref="Native"/>.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "";
    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>The backend's handle; null until the backend has seen this texture.</summary>
    public object? Native { get; set; }

    public bool Smooth { get; set; } = true;
}

/// <summary>A picture held in memory as RGBA bytes, row 0 at the top.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        _width = width;
        _height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height}, got {Pixels.Length}.");
    }

    private readonly int _width;
    private readonly int _height;

    public override int Width => _width;
    public override int Height => _height;
    public byte[] Pixels { get; }

    /// <summary>Bumped after the pixels change, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public static Texture2D Solid(Color c, int size = 4)
    {
        var t = new Texture2D(size, size);
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = r;
            t.Pixels[i + 1] = g;
            t.Pixels[i + 2] = b;
            t.Pixels[i + 3] = a;
        }
        return t;
    }
}

public enum RenderTextureFormat
{
    ARGB32,
}

/// <summary>
/// A texture cameras draw into. Construct, set anti-aliasing and name, then <see cref="Create"/>
/// allocates it on the graphics device; it can be read back into a reusable buffer.
/// </summary>
public sealed class RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32) : Texture
{
    private IGraphicsDevice? _device;

    public override int Width { get; } = width;
    public override int Height { get; } = height;
    public int Depth { get; } = depth;
    public RenderTextureFormat Format { get; } = format;
    public int AntiAliasing { get; set; } = 1;

    /// <summary>A recording's frame: what a guest list's rows draw alike in it may be drawn once for all of them.</summary>
    public bool IsRecording { get; init; }
    public bool IsCreated { get; private set; }

    public bool Create(IGraphicsDevice device)
    {
        if (IsCreated)
            return true;
        _device = device;
        device.CreateRenderTexture(this);
        IsCreated = true;
        return true;
    }

    public void Release()
    {
        if (!IsCreated)
            return;
        _device?.ReleaseRenderTexture(this);
        IsCreated = false;
    }

    /// <summary>Closes what has been drawn into it as one picture, for a read-back that may come after more drawing elsewhere.</summary>
    public void CloseFrame()
    {
        if (_device != null && IsCreated)
            _device.Drawn(this);
    }

    /// <summary>Copies the pixels (RGBA, row 0 at the top) into a buffer of Width*Height*4 bytes.</summary>
    public void ReadPixels(Span<byte> rgba)
    {
        if (rgba.Length < Width * Height * 4)
            throw new ArgumentException($"The buffer holds {rgba.Length} bytes; {Width}x{Height} needs {Width * Height * 4}.");
        if (_device == null || !IsCreated)
        {
            rgba[..(Width * Height * 4)].Clear();
            return;
        }
        _device.ReadPixels(this, rgba);
    }

    /// <summary>
    /// Copies the closed picture into <paramref name="rgba"/>, maybe later and on another thread;
    /// <paramref name="done"/> is called once it is there. Nothing may draw into the texture before then.
    /// </summary>
    public void ReadPixelsLater(byte[] rgba, Action done)
    {
        if (rgba.Length < Width * Height * 4)
            throw new ArgumentException($"The buffer holds {rgba.Length} bytes; {Width}x{Height} needs {Width * Height * 4}.");
        if (_device == null || !IsCreated)
        {
            rgba.AsSpan(0, Width * Height * 4).Clear();
            done();
            return;
        }
        _device.ReadPixelsLater(this, rgba, done);
    }
}
