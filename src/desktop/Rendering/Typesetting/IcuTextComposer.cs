/*
 * Composes text to NFC through ICU, passing ASCII straight back; once ICU fails to load or bind,
 * the runtime composer takes every call.
 */
using Wishreel.Platform.UI;

namespace Wishreel.Desktop.Rendering.Typesetting;

/// <summary>Normal form C by ICU, which the app has whatever the runtime's globalization mode.</summary>
public sealed class IcuTextComposer : ITextComposer
{
    private readonly ITextComposer _fallback = new RuntimeTextComposer();
    private bool _failed;

    public string Compose(string text)
    {
        // NFC leaves ASCII unchanged, so the same string returns without touching ICU.
        if (_failed || IsAscii(text))
            return _failed ? _fallback.Compose(text) : text;
        try
        {
            return Icu.Normalizer.Normalize(text, Icu.Normalizer.UNormalizationMode.UNORM_NFC);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            // Never cleared, so later calls skip ICU rather than throw again.
            _failed = true;
            return _fallback.Compose(text);
        }
    }

    private static bool IsAscii(string text)
    {
        foreach (char c in text)
        {
            // "e" followed by U+0301 stops here and goes on to be composed.
            if (c >= 0x80)
                return false;
        }
        return true;
    }
}
