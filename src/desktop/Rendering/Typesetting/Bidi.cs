namespace Wishreel.Desktop.Rendering.Typesetting;

/// <summary>
/// Bidirectional levels by ICU's implementation of the Unicode algorithm, each paragraph taking
/// its direction from its first strong character. Texts without a right-to-left character skip it.
/// </summary>
internal sealed class Bidi : IDisposable
{
    private Icu.BiDi? _icu;
    private bool _failed;

    public byte[] Levels(string text)
    {
        var levels = new byte[text.Length];
        if (!HasRightToLeft(text) || _failed)
            return levels;
        try
        {
            _icu ??= new Icu.BiDi();
            _icu.SetPara(text, Icu.BiDi.DEFAULT_LTR, null);
            int i = 0;
            foreach (byte level in _icu.GetLevels())
            {
                if (i >= levels.Length)
                    break;
                levels[i++] = level;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or Icu.WarningException)
        {
            // Without ICU every text reads left to right, still shaped and drawn.
            _failed = true;
        }
        return levels;
    }

    /// <summary>Hebrew, Arabic, Syriac, Thaana, N'Ko and their presentation forms, or the historic right-to-left scripts.</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (char c in text)
        {
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF' or '\u200F' or '\u202B' or '\u202E' or '\u2067')
                return true;
            if (c is '\uD802' or '\uD803' or '\uD83A' or '\uD83B')
                return true;
        }
        return false;
    }

    public void Dispose() => _icu?.Dispose();
}
