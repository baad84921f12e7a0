using Raylib_cs;
using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Rendering;

/// <summary>One glyph of an atlas: where it sits in the texture and how it is placed on the line.</summary>
internal readonly record struct GlyphMetric(float X, float Y, float W, float H, float OffsetX, float OffsetY, float Advance);

/// <summary>A face rasterised at one pixel size, with fallbacks for the symbols it lacks.</summary>
internal sealed class FontAtlas(Font font, Dictionary<int, int> index, GlyphMetric[] glyphs, FontAtlas[] fallbacks)
{
    public Font Font { get; } = font;
    public float BaseSize { get; } = font.BaseSize;
    public float Padding { get; } = font.GlyphPadding;
    public Texture2D Texture => Font.Texture;
    public FontAtlas[] Fallbacks { get; } = fallbacks;

    /// <summary>The middle of a capital, from the line top in atlas pixels: where symbols from other faces are centred.</summary>
    public float CapMiddle { get; } = index.TryGetValue('H', out int h) ? glyphs[h].OffsetY + glyphs[h].H / 2 : font.BaseSize * 0.5f;

    /// <summary>The atlas holding the glyph (this one or a fallback) and the glyph.</summary>
    public bool TryGet(int codepoint, out FontAtlas atlas, out GlyphMetric glyph)
    {
        if (index.TryGetValue(codepoint, out int i))
        {
            atlas = this;
            glyph = glyphs[i];
            return true;
        }
        foreach (var f in Fallbacks)
        {
            if (f.TryGet(codepoint, out atlas, out glyph))
                return true;
        }
        atlas = this;
        glyph = default;
        return false;
    }
}

/// <summary>
/// The UI's faces by name, each rasterised lazily per pixel-size bucket so text is crisp at any
/// window scale. Codepoints: Latin-1 plus common punctuation and symbols; what a face lacks comes
/// from the Noto symbol faces.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const string Quicksand = "/usr/share/fonts/truetype/quicksand/";
    private const string Noto = "/usr/share/fonts/truetype/noto/";
    private const string Faces = "/usr/share/fonts/truetype/";

    private static readonly string[] SymbolFaces = [Noto + "NotoSansSymbols-Regular.ttf", Noto + "NotoSansSymbols2-Regular.ttf", Noto + "NotoSans-Regular.ttf"];

    private static readonly int[] Extra =
    [
        0x2022, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2661, 0x2665, 0x2713, 0x2714, 0x2715, 0x2717, 0x266A, 0x266B, 0x2764,
    ];

    public static readonly int[] Codepoints = BuildCodepoints();

    private readonly ILog _log;
    private readonly Dictionary<(string Path, int Size), FontAtlas> _atlases = [];
    private readonly Dictionary<string, byte[]?> _files = [];

    public FontLibrary(ILog log) => _log = log;

    public static string PathOf(string face) => face switch
    {
        "title" or "button" or "display" => Quicksand + "Quicksand-Bold.ttf",
        "semibold" => Quicksand + "Quicksand-Medium.ttf",
        "bodybold" => Noto + "NotoSans-Bold.ttf",
        // The display faces themes name for their texts (TrueType, as the loader needs).
        "kristi" => Faces + "kristi/Kristi.ttf",
        "leckerli" => Faces + "leckerli-one/LeckerliOne-Regular.ttf",
        "comfortaa" => Faces + "comfortaa/Comfortaa-Bold.ttf",
        _ => Noto + "NotoSans-Regular.ttf",
    };

    /// <summary>Pixel sizes are bucketed so a resize does not rasterise every size in between.</summary>
    public static int Bucket(float pixels)
    {
        int px = (int)MathF.Ceiling(pixels);
        if (px <= 8)
            return 8;
        if (px <= 32)
            return px;
        if (px <= 96)
            return (px + 3) / 4 * 4;
        return Math.Min(256, (px + 7) / 8 * 8);
    }

    public FontAtlas Get(string face, float pixels) => Get(PathOf(face), Bucket(pixels), Codepoints, fallback: true);

    private FontAtlas Get(string path, int size, int[] wanted, bool fallback)
    {
        if (_atlases.TryGetValue((path, size), out var atlas))
            return atlas;
        var file = File(path);
        int[] codepoints = file == null ? wanted : [.. TrueTypeCmap.Covered(file, wanted)];
        var fallbacks = new List<FontAtlas>();
        if (fallback && file != null)
        {
            var missing = new HashSet<int>(wanted);
            missing.ExceptWith(codepoints);
            foreach (var symbols in SymbolFaces)
            {
                if (missing.Count == 0 || symbols == path || File(symbols) is not { } sf)
                    continue;
                var covered = TrueTypeCmap.Covered(sf, missing);
                if (covered.Count == 0)
                    continue;
                missing.ExceptWith(covered);
                fallbacks.Add(Load(symbols, size, Roomy(covered), []));
            }
        }
        atlas = Load(path, size, codepoints, [.. fallbacks]);
        _atlases[(path, size)] = atlas;
        return atlas;
    }

    private unsafe FontAtlas Load(string path, int size, int[] codepoints, FontAtlas[] fallbacks)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.GlyphCount == 0)
        {
            _log.Warning($"fonts: could not load {path}; using the built-in font");
            font = Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var index = new Dictionary<int, int>(font.GlyphCount);
        var glyphs = new GlyphMetric[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width + g.OffsetX;
            glyphs[i] = new GlyphMetric(r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY, advance);
            index.TryAdd(g.Value, i);
        }
        return new FontAtlas(font, index, glyphs, fallbacks);
    }

    /// <summary>
    /// Raylib sizes an atlas from the glyph count and the pixel size; a handful of symbols taller
    /// than the em box overflow it, so a small set is repeated to give the packer room.
    /// </summary>
    private static int[] Roomy(HashSet<int> codepoints)
    {
        var list = new List<int>(codepoints);
        list.Sort();
        var result = new List<int>(list);
        while (result.Count < 64)
            result.AddRange(list);
        return [.. result];
    }

    private byte[]? File(string path)
    {
        if (_files.TryGetValue(path, out var bytes))
            return bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            _log.Warning($"fonts: {path}: {e.Message}");
            bytes = null;
        }
        _files[path] = bytes;
        return bytes;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange(Extra);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            Raylib.UnloadFont(atlas.Font);
            foreach (var f in atlas.Fallbacks)
                Raylib.UnloadFont(f.Font);
        }
        _atlases.Clear();
    }
}
