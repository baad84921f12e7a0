namespace Wishreel.Desktop.Rendering;

/// <summary>
/// Places pictures on a square page in shelves, each picture with a gutter of
/// <see cref="Gutter"/> pixels all round that repeats its edge pixels, so bilinear sampling at
/// its edge reads what sampling a picture of its own would. Pictures arrive one at a time as they
/// are first drawn; a theme's pieces come in a few sizes, so shelves fill with little waste.
/// </summary>
public sealed class PagePacker(int size, int gutter)
{
    private readonly List<Shelf> _shelves = [];
    private int _top;

    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int Used { get; set; }
    }

    public int Size { get; } = size;
    public int Gutter { get; } = gutter;

    /// <summary>Whether a picture of this size fits an empty page.</summary>
    public bool Holds(int width, int height) => width > 0 && height > 0 && width + 2 * Gutter <= Size && height + 2 * Gutter <= Size;

    /// <summary>The top-left of the picture's own pixels on the page, or false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (!Holds(width, height))
            return false;
        int w = width + 2 * Gutter, h = height + 2 * Gutter;
        // The lowest shelf it fits, among those no more than half as tall again; else a new one; else any.
        var shelf = Lowest(w, h, h + h / 2);
        if (shelf == null && _top + h <= Size)
        {
            shelf = new Shelf(_top, h);
            _shelves.Add(shelf);
            _top += h;
        }
        shelf ??= Lowest(w, h, int.MaxValue);
        if (shelf == null)
            return false;
        x = shelf.Used + Gutter;
        y = shelf.Y + Gutter;
        shelf.Used += w;
        return true;
    }

    private Shelf? Lowest(int w, int h, int tallest)
    {
        Shelf? best = null;
        foreach (var s in _shelves)
        {
            if (s.Height >= h && s.Height <= tallest && Size - s.Used >= w && (best == null || s.Height < best.Height))
                best = s;
        }
        return best;
    }

    /// <summary>
    /// The picture with its gutter: <paramref name="rgba"/> (row 0 at the top) grown by
    /// <paramref name="gutter"/> pixels on each side, each new pixel a copy of the nearest edge pixel.
    /// </summary>
    public static byte[] WithGutter(ReadOnlySpan<byte> rgba, int width, int height, int gutter)
    {
        int w = width + 2 * gutter, h = height + 2 * gutter;
        var padded = new byte[w * h * 4];
        var source = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var into = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(padded.AsSpan());
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - gutter, 0, height - 1);
            var row = source.Slice(sy * width, width);
            var line = into.Slice(y * w, w);
            line[..gutter].Fill(row[0]);
            row.CopyTo(line[gutter..]);
            line[(gutter + width)..].Fill(row[width - 1]);
        }
        return padded;
    }
}
