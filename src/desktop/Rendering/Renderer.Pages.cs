using System.Numerics;
using Raylib_cs;
using Wishreel.Platform.Engine;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;

namespace Wishreel.Desktop.Rendering;

/// <summary>
/// Texture pages: a theme's small pictures share a few large textures, so the sprites that show
/// them, drawn one after another in the theme's own order, draw from one texture instead of
/// changing it for each. A picture goes on a page as it is first readied or drawn in the world;
/// a page is let go of once every picture on it has been released or collected with its theme.
/// </summary>
public sealed partial class Renderer
{
    /// <summary>The largest side of a picture put on a page; bigger ones keep a texture of their own.</summary>
    public const int PagedSide = 512;

    /// <summary>Edge pixels repeated round each picture: bilinear sampling reaches half a pixel past the edge.</summary>
    public const int PageGutter = 2;

    /// <summary>Four of the largest pictures a row, four rows.</summary>
    public const int PageSize = 4 * (PagedSide + 2 * PageGutter);

    private const int SweepFrames = 300;

    /// <summary>Whether small pictures go on pages; off, each keeps a texture of its own.</summary>
    public bool Pages { get; init; } = true;

    /// <summary>Whether a sprite draws only the part of its picture with any alpha; off, its whole quad.</summary>
    public bool Trims { get; init; } = true;

    private readonly List<TexturePage> _pages = [];
    private int _sweepIn = SweepFrames;

    private sealed class TexturePage
    {
        public RlTexture Gpu;
        public required PagePacker Packer;
        public bool Smooth;
        public readonly List<WeakReference<Texture2D>> Members = [];
    }

    /// <summary>Where a picture is drawn from: a texture, and the picture's top-left in it.</summary>
    private readonly record struct GpuPicture(RlTexture Gpu, bool BottomUp, int X, int Y)
    {
        /// <summary>Texture coordinates of a region of the picture (pixels, from its top-left): left, top, right, bottom.</summary>
        public Vector4 Uv(Rect reg)
        {
            float tw = Math.Max(1, Gpu.Width), th = Math.Max(1, Gpu.Height);
            float u0 = (X + reg.X) / tw, u1 = (X + reg.X + reg.Width) / tw;
            float vTop = (Y + reg.Y) / th, vBottom = (Y + reg.Y + reg.Height) / th;
            return BottomUp ? new Vector4(u0, 1 - vTop, u1, 1 - vBottom) : new Vector4(u0, vTop, u1, vBottom);
        }
    }

    /// <summary>Whether a picture goes on a page when it is first uploaded for the world.</summary>
    private bool Pageable(Texture2D t) => Pages && t.Width <= PagedSide && t.Height <= PagedSide;

    /// <summary>Puts a picture on a page with room for it, opening a page when none has.</summary>
    private bool TryPage(Texture2D t2, UploadedTexture up)
    {
        if (!Pageable(t2))
            return false;
        TexturePage? page = null;
        int x = 0, y = 0;
        for (int i = _pages.Count - 1; i >= 0 && page == null; i--)
        {
            if (_pages[i].Smooth == t2.Smooth && _pages[i].Packer.TryPlace(t2.Width, t2.Height, out x, out y))
                page = _pages[i];
        }
        if (page == null)
        {
            page = OpenPage(t2.Smooth);
            if (page == null || !page.Packer.TryPlace(t2.Width, t2.Height, out x, out y))
                return false;
        }
        up.Page = page;
        up.X = x;
        up.Y = y;
        page.Members.Add(new WeakReference<Texture2D>(t2));
        WritePage(up, t2);
        return true;
    }

    private unsafe TexturePage? OpenPage(bool smooth)
    {
        uint id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
            return null;
        var gpu = new RlTexture { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(gpu, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        var page = new TexturePage { Gpu = gpu, Packer = new PagePacker(PageSize, PageGutter), Smooth = smooth };
        _pages.Add(page);
        return page;
    }

    /// <summary>The picture's pixels and its gutter into its place on the page.</summary>
    private static unsafe void WritePage(UploadedTexture up, Texture2D t2)
    {
        var padded = PagePacker.WithGutter(t2.Pixels, t2.Width, t2.Height, PageGutter);
        fixed (byte* p = padded)
            Rlgl.UpdateTexture(up.Page!.Gpu.Id, up.X - PageGutter, up.Y - PageGutter, t2.Width + 2 * PageGutter, t2.Height + 2 * PageGutter, PixelFormat.UncompressedR8G8B8A8, p);
    }

    /// <summary>Takes a released picture off its page, and lets go of the page once nothing is left on it.</summary>
    private void LeavePage(UploadedTexture up, Texture2D t2)
    {
        var page = up.Page!;
        up.Page = null;
        page.Members.RemoveAll(w => !w.TryGetTarget(out var m) || ReferenceEquals(m, t2));
        if (page.Members.Count == 0)
            ClosePage(page);
    }

    private void ClosePage(TexturePage page)
    {
        Flush();
        Rlgl.UnloadTexture(page.Gpu.Id);
        _pages.Remove(page);
    }

    /// <summary>Pages on the GPU; a page goes once every picture on it has gone.</summary>
    public int PageCount => _pages.Count;

    /// <summary>
    /// Now and then, lets go of what pictures collected with their theme held: pages with none of
    /// their pictures left, and own textures.
    /// </summary>
    private void SweepCollected()
    {
        if (--_sweepIn > 0)
            return;
        _sweepIn = SweepFrames;
        SweepOwned();
        for (int i = _pages.Count - 1; i >= 0; i--)
        {
            var page = _pages[i];
            page.Members.RemoveAll(w => !w.TryGetTarget(out _));
            if (page.Members.Count == 0)
                ClosePage(page);
        }
    }

    private void DisposePages()
    {
        foreach (var page in _pages)
            Rlgl.UnloadTexture(page.Gpu.Id);
        _pages.Clear();
    }
}
