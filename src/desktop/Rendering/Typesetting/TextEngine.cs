using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Rendering.Typesetting;

/// <summary>
/// Text for the renderer: faces and their fallbacks, shaping (once per text and face, kept while
/// it is drawn) and the glyph atlas. Main thread only, as the window is.
/// </summary>
internal sealed class TextEngine : IDisposable
{
    private const int MaxShaped = 4096;

    private readonly Bidi _bidi = new();
    private readonly Dictionary<(string Face, string Text), ShapedText> _shaped = [];

    private readonly FrameWork _work;

    public TextEngine(ILog log, FrameWork work)
    {
        Catalog = new FontCatalog(log);
        Atlas = new GlyphAtlas(work);
        _work = work;
    }

    public FontCatalog Catalog { get; }
    public GlyphAtlas Atlas { get; }

    public ShapedText Shape(string face, string text)
    {
        if (_shaped.TryGetValue((face, text), out var shaped))
            return shaped;
        // Typing makes a new text per key; an unbounded cache would keep every one.
        if (_shaped.Count >= MaxShaped)
            _shaped.Clear();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        shaped = ShapedText.Shape(text, Catalog.Primary(face), Catalog, _bidi);
        _shaped[(face, text)] = shaped;
        _work.Shaped++;
        _work.ShapeTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        return shaped;
    }

    /// <summary>Raster sizes are bucketed so a resize does not draw every size in between.</summary>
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

    public void Dispose()
    {
        Atlas.Dispose();
        Catalog.Dispose();
        _bidi.Dispose();
    }
}
