using SkiaSharp;
using Wishreel.Content.Pictures;
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Rendering;

namespace Wishreel.Content.Themes;

/// <summary>The pictures of one theme bundle: each drawn once, named, and shared by every sprite that shows it.</summary>
public sealed class ThemePictures
{
    private readonly PngDecoder _decoder = new();
    private readonly Dictionary<string, Sprite> _sprites = [];
    private readonly List<(string Name, byte[] Png)> _pngs = [];

    public IReadOnlyList<(string Name, byte[] Png)> All => _pngs;

    public Sprite Get(string name, int width, int height, Action<SKCanvas> draw)
    {
        if (_sprites.TryGetValue(name, out var sprite))
            return sprite;
        var png = Drawing.Png(width, height, draw);
        _pngs.Add((name, png));
        return _sprites[name] = new Sprite(_decoder.Decode(png, name)) { Name = name };
    }

    /// <summary>A decoration piece at a texture size that keeps it sharp at <paramref name="designPixels"/>.</summary>
    public Sprite Piece(string kind, string colour, float designPixels)
    {
        int px = designPixels <= 48 ? 64 : designPixels <= 110 ? 128 : designPixels <= 220 ? 256 : 512;
        // An illustration keeps its own colours: one picture serves every colour named.
        var tint = ThemeIllustrations.IsIllustration(kind) ? "" : colour.TrimStart('#').ToLowerInvariant() + "-";
        return Get($"{kind.Replace(':', '-')}-{tint}{px}", px, px, c => ThemeArt.Paint(kind, Skia.Colour(colour), px, c));
    }

    public void AddTo(BundleWriter bundle)
    {
        foreach (var (name, png) in _pngs)
            bundle.Add(name, AssetTypes.Texture, png);
    }
}
