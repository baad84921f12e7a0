using System.Text;
using HarfBuzzSharp;
using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Rendering.Typesetting;

/// <summary>
/// The faces by the names texts use ("title", "body", a theme's display face), and for every
/// character a face lacks, the Noto face of its script: Arabic, Hebrew, Devanagari, Thai, CJK,
/// colour emoji, symbols, and any other installed Noto Sans face as a last resort.
/// </summary>
internal sealed class FontCatalog : IDisposable
{
    private const string Truetype = "/usr/share/fonts/truetype/";
    private const string Opentype = "/usr/share/fonts/opentype/";
    private const string Noto = Truetype + "noto/";
    private const string Cjk = Opentype + "noto/NotoSansCJK-{0}.ttc";
    private const string Emoji = Truetype + "noto/NotoColorEmoji.ttf";

    private readonly ILog _log;
    private readonly Dictionary<(string Path, int Index), FontFace?> _faces = [];
    private readonly Dictionary<(FontFace Primary, string Cluster), FontFace> _fallbacks = [];
    private readonly Dictionary<FontFace, bool> _heavy = [];
    private string[]? _otherNoto;

    public FontCatalog(ILog log) => _log = log;

    /// <summary>The file a face name stands for.</summary>
    public static string PathOf(string face) => face switch
    {
        "title" or "button" or "display" => Truetype + "quicksand/Quicksand-Bold.ttf",
        "semibold" => Truetype + "quicksand/Quicksand-Medium.ttf",
        "bodybold" => Noto + "NotoSans-Bold.ttf",
        "mono" => Truetype + "dejavu/DejaVuSansMono-Bold.ttf",
        "kristi" => Truetype + "kristi/Kristi.ttf",
        "leckerli" => Truetype + "leckerli-one/LeckerliOne-Regular.ttf",
        "comfortaa" => Truetype + "comfortaa/Comfortaa-Bold.ttf",
        // CFF-flavoured faces.
        "inter" => Opentype + "inter/Inter-Regular.otf",
        "interbold" => Opentype + "inter/Inter-Bold.otf",
        "dancing" => Opentype + "dancingscript/DancingScript-Bold.otf",
        "lobster" => Opentype + "lobster/lobster.otf",
        "kaushan" => Opentype + "kaushanscript/KaushanScript-Regular.otf",
        _ => Noto + "NotoSans-Regular.ttf",
    };

    /// <summary>The face for a name; Noto Sans when its file is missing.</summary>
    public FontFace Primary(string name) =>
        Face(PathOf(name), 0) ?? Face(Noto + "NotoSans-Regular.ttf", 0) ?? throw new InvalidOperationException("no font could be loaded (fonts-noto-core is missing)");

    /// <summary>The face that draws this cluster: the primary when it has every character, else the first fallback that does.</summary>
    public FontFace For(FontFace primary, string cluster)
    {
        if (Covers(primary, cluster) && !(IsEmoji(cluster) && !primary.IsColor))
            return primary;
        if (_fallbacks.TryGetValue((primary, cluster), out var known))
            return known;
        var chosen = Candidates(primary, cluster).FirstOrDefault(f => f != null && Covers(f, cluster)) ?? primary;
        _fallbacks[(primary, cluster)] = chosen;
        return chosen;
    }

    private IEnumerable<FontFace?> Candidates(FontFace primary, string cluster)
    {
        string weight = Heavy(primary) ? "Bold" : "Regular";
        if (IsEmoji(cluster))
            yield return Face(Emoji, 0);
        var script = UnicodeFunctions.Default.GetScript((uint)char.ConvertToUtf32(cluster, 0));
        foreach (var (path, index) in ScriptFaces(script, weight))
            yield return Face(path, index);
        yield return Face(Noto + $"NotoSans-{weight}.ttf", 0);
        yield return Face(Noto + "NotoSans-Regular.ttf", 0);
        yield return Face(Noto + "NotoSansSymbols-Regular.ttf", 0);
        yield return Face(Noto + "NotoSansSymbols2-Regular.ttf", 0);
        yield return Face(Noto + "NotoSansMath-Regular.ttf", 0);
        yield return Face(string.Format(Cjk, weight), 0);
        yield return Face(Emoji, 0);
        _otherNoto ??= Directory.Exists(Noto) ? Directory.GetFiles(Noto, "NotoSans*-Regular.ttf").Order(StringComparer.Ordinal).ToArray() : [];
        foreach (var path in _otherNoto)
            yield return Face(path, 0);
    }

    /// <summary>
    /// Whether fallbacks for this face come in Noto's bold: when it looks nearer Noto Sans Bold than Noto Sans Regular.
    /// A heavy display face such as Leckerli calls itself regular; the letters say otherwise.
    /// </summary>
    private bool Heavy(FontFace primary)
    {
        if (_heavy.TryGetValue(primary, out bool known))
            return known;
        var regular = Face(Noto + "NotoSans-Regular.ttf", 0);
        var bold = Face(Noto + "NotoSans-Bold.ttf", 0);
        bool heavy = regular == null || bold == null || primary.Darkness <= 0
            ? primary.Path.Contains("Bold", StringComparison.Ordinal)
            : primary.Darkness > (regular.Darkness + bold.Darkness) / 2;
        _heavy[primary] = heavy;
        return heavy;
    }

    private static IEnumerable<(string Path, int Index)> ScriptFaces(Script script, string weight)
    {
        if (script == Script.Han || script == Script.Hiragana || script == Script.Katakana || script == Script.Bopomofo)
            yield return (string.Format(Cjk, weight), 0);
        else if (script == Script.Hangul)
            yield return (string.Format(Cjk, weight), 1);
        else if (script == Script.Arabic)
            yield return (Noto + $"NotoNaskhArabic-{weight}.ttf", 0);
        else if (script == Script.Thai)
            yield return (Noto + $"NotoSansThai-{weight}.ttf", 0);
        var name = ScriptName(script);
        if (name != null)
            yield return (Noto + $"NotoSans{name}-{weight}.ttf", 0);
    }

    /// <summary>The script's name as Noto's files spell it ("Devanagari", "Hebrew").</summary>
    private static string? ScriptName(Script script)
    {
        if (script == Script.Arabic) return "Arabic";
        if (script == Script.Hebrew) return "Hebrew";
        if (script == Script.Devanagari) return "Devanagari";
        if (script == Script.Bengali) return "Bengali";
        if (script == Script.Tamil) return "Tamil";
        if (script == Script.Telugu) return "Telugu";
        if (script == Script.Gujarati) return "Gujarati";
        if (script == Script.Gurmukhi) return "Gurmukhi";
        if (script == Script.Kannada) return "Kannada";
        if (script == Script.Malayalam) return "Malayalam";
        if (script == Script.Sinhala) return "Sinhala";
        if (script == Script.Khmer) return "Khmer";
        if (script == Script.Lao) return "Lao";
        if (script == Script.Myanmar) return "Myanmar";
        if (script == Script.Georgian) return "Georgian";
        if (script == Script.Armenian) return "Armenian";
        if (script == Script.Ethiopic) return "Ethiopic";
        return null;
    }

    /// <summary>An emoji as people mean it: with emoji presentation, a joined sequence, a keycap, a flag or a skin tone.</summary>
    public static bool IsEmoji(string cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp is 0xFE0F or 0x20E3 or 0x200D || cp is >= 0x1F1E6 and <= 0x1F1FF || cp is >= 0x1F300 and <= 0x1FAFF || cp is >= 0x1F000 and <= 0x1F2FF)
                return true;
        }
        return false;
    }

    /// <summary>Whether the face has every character of the cluster that needs a glyph of its own.</summary>
    private static bool Covers(FontFace face, string cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp is 0x200C or 0x200D or >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF || Rune.IsWhiteSpace(rune) || Rune.IsControl(rune))
                continue;
            if (!face.Has(cp))
                return false;
        }
        return true;
    }

    private FontFace? Face(string path, int index)
    {
        if (_faces.TryGetValue((path, index), out var face))
            return face;
        face = FontFace.Load(path, index, _log);
        _faces[(path, index)] = face;
        return face;
    }

    public void Dispose()
    {
        foreach (var f in _faces.Values)
            f?.Dispose();
        _faces.Clear();
        _fallbacks.Clear();
        _heavy.Clear();
    }
}
