using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;
using Wishreel.Desktop.Rendering;

namespace Wishreel.Bench.Backend;

/// <summary>
/// Draws captured frames with Skia's CPU raster back end: the same quads, textures, tints, masks and
/// blending the GL renderer sent its driver, into Skia surfaces in place of its render textures.
/// Pictures are copied from the driver once, before the timed draws, as a backend of its own would
/// hold them from their upload: premultiplied in the native order, Skia's fast form, or with
/// <paramref name="straight"/> as the driver holds them, straight alpha filtered before it is applied.
/// </summary>
public sealed class SkiaReplay(bool straight) : IDisposable
{
    private const uint GlTexture2D = 0x0DE1, GlTextureWidth = 0x1000, GlTextureHeight = 0x1001;
    private const uint GlTextureMagFilter = 0x2800, GlNearest = 0x2600, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private sealed class Picture
    {
        public required SKImage Image;
        public required SKSamplingOptions Sampling;
        public required SKShader Shader;
        public int Width, Height;
    }

    private readonly Dictionary<uint, Picture> _pictures = [];
    private readonly Dictionary<uint, SKSurface> _targets = [];
    private readonly Dictionary<uint, (int W, int H)> _sizes = [];
    private readonly SKPaint _paint = new() { IsAntialias = false };
    private readonly SKSamplingOptions _linear = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>The kinds of quad the time and area are told by.</summary>
    public static readonly string[] Kinds = ["opaque", "blended", "masked"];

    /// <summary>Time drawing each kind of quad, in stopwatch ticks, since made.</summary>
    public long[] Ticks { get; } = new long[3];

    /// <summary>Target pixels each kind of quad covers, since made.</summary>
    public double[] Pixels { get; } = new double[3];

    /// <summary>Of those, the pixels of quads standing upright, neither turned nor slanted.</summary>
    public double[] Upright { get; } = new double[3];

    private static int Kind(in DrawOp op) => op.Masked != null ? 2 : op.Blend ? 1 : 0;

    /// <summary>The quad's area in target pixels.</summary>
    public static double Area(in DrawOp op)
    {
        Vector2 across = op.TR - op.TL, down = op.BL - op.TL;
        return Math.Abs(across.X * down.Y - across.Y * down.X);
    }

    /// <summary>Quads drawn through a program this back end does not have, left out of its pictures.</summary>
    public int Unsupported { get; private set; }

    /// <summary>Copies every picture the capture draws from out of the driver, anew (glyph pages and texture pages fill as frames go).</summary>
    public unsafe void Sync(DrawCapture capture)
    {
        var targets = capture.Ops.Where(o => o.Kind == DrawOpKind.Target).Select(o => o.Texture).ToHashSet();
        var wanted = new HashSet<uint>();
        foreach (var op in capture.Ops)
        {
            if (op.Kind != DrawOpKind.Quad)
                continue;
            wanted.Add(op.Texture);
            if (op.Masked is { HasMask: true } m)
                wanted.Add(m.Mask);
        }
        wanted.ExceptWith(targets);
        foreach (var id in wanted)
        {
            GlBindTexture(GlTexture2D, id);
            int w, h, filter;
            GlGetTexLevelParameteriv(GlTexture2D, 0, GlTextureWidth, &w);
            GlGetTexLevelParameteriv(GlTexture2D, 0, GlTextureHeight, &h);
            GlGetTexParameteriv(GlTexture2D, GlTextureMagFilter, &filter);
            var rgba = new byte[w * h * 4];
            fixed (byte* p = rgba)
                GlGetTexImage(GlTexture2D, 0, GlRgba, GlUnsignedByte, p);
            GlBindTexture(GlTexture2D, 0);
            SKImage image;
            if (straight)
            {
                image = SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba);
            }
            else
            {
                using var asRead = SKImage.FromPixelCopy(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba);
                var native = new SKBitmap(new SKImageInfo(w, h, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
                asRead.ReadPixels(native.Info, native.GetPixels(), native.RowBytes);
                native.SetImmutable();
                image = SKImage.FromBitmap(native);
            }
            var sampling = filter == GlNearest ? new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None) : _linear;
            if (_pictures.Remove(id, out var old))
            {
                old.Shader.Dispose();
                old.Image.Dispose();
            }
            _pictures[id] = new Picture { Image = image, Sampling = sampling, Shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, sampling), Width = w, Height = h };
        }
    }

    /// <summary>Draws every op of the capture.</summary>
    public void Draw(DrawCapture capture)
    {
        SKCanvas? canvas = null;
        foreach (var op in capture.Ops)
        {
            switch (op.Kind)
            {
                case DrawOpKind.Target:
                    if (!_targets.TryGetValue(op.Texture, out var surface) || _sizes[op.Texture] != (op.Width, op.Height))
                    {
                        surface?.Dispose();
                        surface = SKSurface.Create(new SKImageInfo(op.Width, op.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
                        _targets[op.Texture] = surface;
                        _sizes[op.Texture] = (op.Width, op.Height);
                    }
                    canvas = surface.Canvas;
                    canvas.RestoreToCount(1);
                    canvas.ResetMatrix();
                    break;
                case DrawOpKind.Clear:
                    canvas?.Clear(new SKColor((byte)op.Rgba, (byte)(op.Rgba >> 8), (byte)(op.Rgba >> 16), (byte)(op.Rgba >> 24)));
                    break;
                case DrawOpKind.Clip:
                    canvas?.Save();
                    canvas?.ClipRect(new SKRect(op.TL.X, op.TL.Y, op.BR.X, op.BR.Y));
                    break;
                case DrawOpKind.Unclip:
                    canvas?.Restore();
                    break;
                case DrawOpKind.Quad when canvas != null:
                    long started = Stopwatch.GetTimestamp();
                    Quad(canvas, op);
                    int kind = Kind(op);
                    Ticks[kind] += Stopwatch.GetTimestamp() - started;
                    Pixels[kind] += Area(op);
                    if (MathF.Abs(op.TL.Y - op.TR.Y) < 0.01f && MathF.Abs(op.TL.X - op.BL.X) < 0.01f)
                        Upright[kind] += Area(op);
                    break;
                case DrawOpKind.Other:
                    Unsupported++;
                    break;
            }
        }
    }

    /// <summary>The target's picture as RGBA, row 0 at the top.</summary>
    public void ReadPixels(uint target, int width, int height, Span<byte> rgba)
    {
        var surface = _targets[target];
        unsafe
        {
            fixed (byte* p = rgba)
                surface.ReadPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)p, width * 4, 0, 0);
        }
    }

    private void Quad(SKCanvas canvas, in DrawOp op)
    {
        // The quad's own square, (0, 0) at its top-left and (1, 1) at its bottom-right, onto the target.
        Vector2 across = op.TR - op.TL, down = op.BL - op.TL;
        if (MathF.Abs(across.X * down.Y - across.Y * down.X) < 1e-6f)
            return;
        var square = new SKMatrix(across.X, down.X, op.TL.X, across.Y, down.Y, op.TL.Y, 0, 0, 1);
        bool parallelogram = Vector2.DistanceSquared(op.TL + across + down, op.BR) < 0.01f;

        if (!TryPicture(op.Texture, out var picture))
            return;
        if (op.Masked != null && !parallelogram)
        {
            Unsupported++;
            return;
        }
        byte r = (byte)op.Rgba, g = (byte)(op.Rgba >> 8), b = (byte)(op.Rgba >> 16), a = (byte)(op.Rgba >> 24);
        _paint.Color = new SKColor(255, 255, 255, a);
        using var tint = r == 255 && g == 255 && b == 255 ? null : SKColorFilter.CreateBlendMode(new SKColor(r, g, b, 255), SKBlendMode.Modulate);
        _paint.ColorFilter = tint;
        // The driver draws opaque quads unblended; over is the same for them, and only over has
        // Skia's fast path for upright premultiplied pictures (a sixth of the time of a plain copy).
        _paint.BlendMode = SKBlendMode.SrcOver;
        if (op.Masked is { } m)
        {
            using var pictureShader = picture.Image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, picture.Sampling, Invert(TurnedTexels(m, picture)));
            using var maskShader = m.HasMask && TryPicture(m.Mask, out var mask)
                ? mask.Image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, mask.Sampling, Invert(WindowTexels(m.MaskUv, mask)))
                : null;
            using var cut = maskShader == null ? null : SKShader.CreateCompose(maskShader, pictureShader, SKBlendMode.SrcIn);
            _paint.Shader = cut ?? pictureShader;
            canvas.Save();
            canvas.Concat(square);
            canvas.DrawRect(new SKRect(0, 0, 1, 1), _paint);
            canvas.Restore();
        }
        else if (parallelogram)
        {
            // The picture's window in texels onto the quad: the picture's own shader, drawn under that mapping.
            var texels = WindowTexels(op.Uv, picture);
            var onto = square.PreConcat(Invert(texels));
            var c0 = texels.MapPoint(0, 0);
            var c1 = texels.MapPoint(1, 1);
            var window = new SKRect(Math.Min(c0.X, c1.X), Math.Min(c0.Y, c1.Y), Math.Max(c0.X, c1.X), Math.Max(c0.Y, c1.Y));
            if (onto.SkewX == 0 && onto.SkewY == 0 && onto.ScaleX > 0 && onto.ScaleY > 0 && picture.Height > 0)
            {
                // Upright and unturned: the picture's window straight onto its place, Skia's image path.
                canvas.DrawImage(picture.Image, window, onto.MapRect(window), picture.Sampling, _paint);
            }
            else
            {
                _paint.Shader = picture.Shader;
                canvas.Save();
                canvas.Concat(onto);
                canvas.DrawRect(window, _paint);
                canvas.Restore();
            }
        }
        else
        {
            // Two triangles, each with its own straight mapping, as the driver draws a quad.
            var texels = WindowTexels(op.Uv, picture);
            SKPoint t00 = texels.MapPoint(0, 0), t01 = texels.MapPoint(0, 1), t11 = texels.MapPoint(1, 1), t10 = texels.MapPoint(1, 0);
            SKPoint[] corners = [P(op.TL), P(op.BL), P(op.BR), P(op.TL), P(op.BR), P(op.TR)];
            using var vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, corners, [t00, t01, t11, t00, t11, t10], null);
            _paint.Shader = picture.Shader;
            canvas.DrawVertices(vertices, SKBlendMode.Modulate, _paint);
        }
        _paint.Shader = null;
        _paint.ColorFilter = null;
    }

    private static SKPoint P(Vector2 v) => new(v.X, v.Y);

    private bool TryPicture(uint id, out Picture picture)
    {
        if (_pictures.TryGetValue(id, out picture!))
            return true;
        if (_targets.TryGetValue(id, out var surface))
        {
            // A render texture drawn from: the driver keeps those bottom-up, and the captured windows say so.
            var image = surface.Snapshot();
            picture = new Picture { Image = image, Sampling = _linear, Shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, _linear), Width = image.Width, Height = -image.Height };
            return true;
        }
        return false;
    }

    /// <summary>Texel of the picture at each point of the quad's square, for a window of it: left, top, right, bottom.</summary>
    private static SKMatrix WindowTexels(Vector4 uv, Picture p) => Texels(p, new SKMatrix(uv.Z - uv.X, 0, uv.X, 0, uv.W - uv.Y, uv.Y, 0, 0, 1));

    /// <summary>The mask program's picture lookup: the square turned inside its box, over the turned box's bounds, into the window.</summary>
    private static SKMatrix TurnedTexels(MaskedQuad m, Picture p)
    {
        float c = m.Turn.X, s = m.Turn.Y, bx = m.Box.X, by = m.Box.Y, bz = m.Box.Z, bw = m.Box.W;
        // d = ((t - 0.5) * box) with y turned up; q = the turn of d; then the bounds' 0..1 and the window.
        var d = new SKMatrix(bx, 0, -0.5f * bx, 0, -by, 0.5f * by, 0, 0, 1);
        var turn = new SKMatrix(c, s, 0, -s, c, 0, 0, 0, 1);
        var toBounds = new SKMatrix(1 / bz, 0, 0.5f, 0, -1 / bw, 0.5f, 0, 0, 1);
        var window = new SKMatrix(m.Uv.Z - m.Uv.X, 0, m.Uv.X, 0, m.Uv.W - m.Uv.Y, m.Uv.Y, 0, 0, 1);
        return Texels(p, window.PreConcat(toBounds).PreConcat(turn).PreConcat(d));
    }

    /// <summary>Texture coordinates into texels; a bottom-up render texture (negative height) turns them over.</summary>
    private static SKMatrix Texels(Picture p, SKMatrix toUv)
    {
        var scale = p.Height >= 0
            ? SKMatrix.CreateScale(p.Width, p.Height)
            : new SKMatrix(p.Width, 0, 0, 0, p.Height, -p.Height, 0, 0, 1);
        return scale.PreConcat(toUv);
    }

    private static SKMatrix Invert(SKMatrix m) => m.TryInvert(out var inverse) ? inverse : SKMatrix.Identity;

    public void Dispose()
    {
        foreach (var p in _pictures.Values)
        {
            p.Shader.Dispose();
            p.Image.Dispose();
        }
        _pictures.Clear();
        foreach (var s in _targets.Values)
            s.Dispose();
        _targets.Clear();
        _paint.Dispose();
    }

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glGetTexLevelParameteriv")]
    private static extern unsafe void GlGetTexLevelParameteriv(uint target, int level, uint name, int* value);

    [DllImport("libGL.so.1", EntryPoint = "glGetTexParameteriv")]
    private static extern unsafe void GlGetTexParameteriv(uint target, uint name, int* value);

    [DllImport("libGL.so.1", EntryPoint = "glGetTexImage")]
    private static extern unsafe void GlGetTexImage(uint target, int level, uint format, uint type, void* pixels);
}
