using System.Runtime.InteropServices;
using Raylib_cs;
using Wishreel.Platform.Engine;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Rendering;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;

namespace Wishreel.Desktop.Rendering;

public sealed partial class Renderer
{
    /// <summary>Where to report read-back times; the export benchmark's profile.</summary>
    public StageTimes? Times { get; set; }

    /// <summary>Pictures' own textures by id, each with its picture, held weakly so one collected with its theme can be let go of.</summary>
    private readonly Dictionary<uint, WeakReference<Texture2D>> _owned = [];

    /// <summary>Pictures' own textures on the GPU, collected or not yet swept.</summary>
    public int OwnTextures => _owned.Count;

    /// <summary>The GPU copy of a picture, kept in <see cref="Texture.Native"/>.</summary>
    private sealed class UploadedTexture
    {
        /// <summary>The picture's own texture; id 0 while it has none.</summary>
        public RlTexture Gpu;

        /// <summary>The page the picture is on, and its top-left there; null when it is on none.</summary>
        public TexturePage? Page;
        public int X, Y;
        public int Version;

        /// <summary>Every pixel fully opaque, as of <see cref="Version"/>.</summary>
        public bool Opaque;

        /// <summary>The box round the pixels with any alpha and one clear pixel beyond them, as of <see cref="Version"/>.</summary>
        public Rect Shown;

        /// <summary>A hash of the pixels as of <see cref="KeyVersion"/>, for the shared layers; zero until asked for.</summary>
        public UInt128 Key;
        public int KeyVersion;
    }

    private sealed class NativeRenderTexture
    {
        public RenderTexture2D Target;

        /// <summary>Set once the picture drawn into it is closed; a read-back waits for it alone. Zero when none is pending.</summary>
        public nint Drawn;

        /// <summary>Reads of it still waiting or under way on the background reader.</summary>
        public int ReadsPending;
    }

    public void CreateRenderTexture(RenderTexture texture)
    {
        if (texture.Native is NativeRenderTexture)
            return;
        var target = LoadColorTarget(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        texture.Native = new NativeRenderTexture { Target = target };
    }

    /// <summary>
    /// A render target with a colour buffer only. Nothing here draws with depth, and a depth buffer
    /// would cost the software driver a clear of the whole target on one thread every frame.
    /// </summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        var format = PixelFormat.UncompressedR8G8B8A8;
        target.Texture = new RlTexture
        {
            Id = Rlgl.LoadTexture(null, width, height, format, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = format,
        };
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete)
            return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    public void ReleaseRenderTexture(RenderTexture texture)
    {
        if (texture.Native is NativeRenderTexture n)
        {
            // Forgetting waits for the reads asked before it.
            _reader?.Forget(n.Target.Texture.Id);
            ForgetDrawn(n);
            Raylib.UnloadRenderTexture(n.Target);
        }
        texture.Native = null;
    }

    /// <summary>Whether a picture's pixels all have full alpha, so drawing it at full colour alpha needs no blending.</summary>
    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        uint all = 0xFF000000;
        for (int i = 0; i < words.Length; i++)
            all &= words[i];
        return (all & 0xFF000000) == 0xFF000000;
    }

    /// <summary>
    /// The pixels with any alpha, grown by one clear pixel where the picture has one: bilinear
    /// sampling outside that box reads only clear pixels, which blend to nothing.
    /// </summary>
    private static Rect ShownBox(Texture2D t)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(t.Pixels.AsSpan());
        int w = t.Width, h = t.Height, x0 = w, x1 = -1, y0 = h, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            var row = words.Slice(y * w, w);
            int first = -1, last = -1;
            for (int x = 0; x < w; x++)
            {
                if ((row[x] & 0xFF000000) != 0)
                {
                    first = x;
                    break;
                }
            }
            if (first < 0)
                continue;
            for (int x = w - 1; x >= first; x--)
            {
                if ((row[x] & 0xFF000000) != 0)
                {
                    last = x;
                    break;
                }
            }
            (x0, x1) = (Math.Min(x0, first), Math.Max(x1, last));
            (y0, y1) = (Math.Min(y0, y), y);
        }
        if (x1 < 0)
            return default;
        x0 = Math.Max(0, x0 - 1);
        y0 = Math.Max(0, y0 - 1);
        x1 = Math.Min(w - 1, x1 + 1);
        y1 = Math.Min(h - 1, y1 + 1);
        return new Rect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>The part of an uploaded picture with any alpha; null where it is not known (render textures).</summary>
    private static Rect? Shown(Texture texture) => texture is Texture2D { Native: UploadedTexture up } ? up.Shown : null;

    /// <summary>True for a picture uploaded as fully opaque; render textures may hold any alpha.</summary>
    private static bool IsOpaque(Texture texture) => texture is Texture2D { Native: UploadedTexture { Opaque: true } };

    public void ReleaseTexture(Texture2D texture)
    {
        if (texture.Native is not UploadedTexture up)
            return;
        texture.Native = null;
        if (up.Page != null)
            LeavePage(up, texture);
        if (up.Gpu.Id != 0)
        {
            _owned.Remove(up.Gpu.Id);
            Raylib.UnloadTexture(up.Gpu);
        }
    }

    /// <summary>Lets go of the own textures of pictures that have been collected.</summary>
    private void SweepOwned()
    {
        List<uint>? gone = null;
        foreach (var (id, picture) in _owned)
        {
            if (!picture.TryGetTarget(out _))
                (gone ??= []).Add(id);
        }
        if (gone == null)
            return;
        Flush();
        foreach (var id in gone)
        {
            Rlgl.UnloadTexture(id);
            _owned.Remove(id);
        }
    }

    /// <summary>The picture's texture of its own, for the canvas, whose shapes sample past a picture's edge.</summary>
    private bool TryGetGpuTexture(Texture texture, out RlTexture gpu, out bool bottomUp)
    {
        bool found = TryGetPicture(texture, paged: false, out var picture);
        (gpu, bottomUp) = (picture.Gpu, picture.BottomUp);
        return found;
    }

    /// <summary>
    /// Where to draw a picture from, uploaded on first use and again when its pixels change. With
    /// <paramref name="paged"/>, a small picture is drawn from its page.
    /// </summary>
    private bool TryGetPicture(Texture texture, bool paged, out GpuPicture picture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                if (!rt.IsCreated)
                    rt.Create(this);
                if (rt.Native is NativeRenderTexture n)
                {
                    picture = new GpuPicture(n.Target.Texture, true, 0, 0);
                    return true;
                }
                break;
            case Texture2D t2:
                var up = Uploaded(t2, paged);
                picture = paged && up.Page != null ? new GpuPicture(up.Page.Gpu, false, up.X, up.Y) : new GpuPicture(up.Gpu, false, 0, 0);
                return true;
        }
        picture = default;
        return false;
    }

    public void Prepare(Texture2D texture) => Uploaded(texture, paged: true);

    /// <summary>
    /// The GPU copies of a picture, brought up to date. The first upload puts a small picture on a
    /// page when <paramref name="paged"/>, and gives it a texture of its own otherwise; one asked
    /// for without <paramref name="paged"/> gets its own texture too.
    /// </summary>
    private UploadedTexture Uploaded(Texture2D t2, bool paged)
    {
        if (t2.Native is UploadedTexture up)
        {
            if (up.Version != t2.Version)
                Refresh(t2, up);
            if (!paged && up.Gpu.Id == 0)
                UploadOwn(t2, up);
            return up;
        }
        long started = StageTimes.Now;
        up = new UploadedTexture { Version = t2.Version, Opaque = AllOpaque(t2.Pixels), Shown = ShownBox(t2) };
        t2.Native = up;
        if (!(paged && TryPage(t2, up)))
            UploadOwn(t2, up);
        Work.Uploads++;
        Work.UploadTicks += StageTimes.Now - started;
        return up;
    }

    private unsafe void UploadOwn(Texture2D t2, UploadedTexture up)
    {
        fixed (byte* p = t2.Pixels)
        {
            var image = new Image { Data = p, Width = t2.Width, Height = t2.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            up.Gpu = Raylib.LoadTextureFromImage(image);
        }
        if (up.Gpu.Id != 0)
            _owned[up.Gpu.Id] = new WeakReference<Texture2D>(t2);
        Raylib.SetTextureFilter(up.Gpu, t2.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(up.Gpu, TextureWrap.Clamp);
    }

    /// <summary>Sends changed pixels to every copy of the picture.</summary>
    private void Refresh(Texture2D t2, UploadedTexture up)
    {
        long started = StageTimes.Now;
        if (up.Page != null)
            WritePage(up, t2);
        if (up.Gpu.Id != 0)
            Raylib.UpdateTexture(up.Gpu, (ReadOnlySpan<byte>)t2.Pixels);
        up.Version = t2.Version;
        up.Opaque = AllOpaque(t2.Pixels);
        up.Shown = ShownBox(t2);
        Work.Uploads++;
        Work.UploadTicks += StageTimes.Now - started;
    }
}
