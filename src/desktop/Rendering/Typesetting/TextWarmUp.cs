using SkiaSharp;
using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Rendering.Typesetting;

/// <summary>
/// Loads the text libraries and the UI's face, and runs shaping and glyph drawing once, off the
/// main thread while the window opens: the first frame with text otherwise spends a tenth of a
/// second on it before anything shows. Nothing made here is kept; the renderer's engine makes its own.
/// </summary>
internal static class TextWarmUp
{
    public static void Start(ILog log) => Task.Run(() =>
    {
        try
        {
            using var catalog = new FontCatalog(log);
            using var bidi = new Bidi();
            var face = catalog.Primary("title");
            ShapedText.Shape("Wishreel 2026", face, catalog, bidi);
            using var surface = SKSurface.Create(new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var font = GlyphAtlas.FontFor(face.Typeface, 32);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            surface?.Canvas.DrawText("W", 8, 40, SKTextAlign.Left, font, paint);
        }
        catch (Exception e)
        {
            // Only a head start: the main thread loads the same things when it first needs them.
            log.Info($"text warm-up: {e.Message}");
        }
    });
}
