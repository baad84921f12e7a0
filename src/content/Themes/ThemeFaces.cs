using SkiaSharp;

namespace Wishreel.Content.Themes;

/// <summary>
/// The faces themes may name. TrueType outlines only, because the window's font loader reads no
/// other; the desktop renderer resolves the same names to the same files.
/// </summary>
public static class ThemeFaces
{
    private static readonly Dictionary<string, string> Files = new()
    {
        ["display"] = "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
        ["kristi"] = "/usr/share/fonts/truetype/kristi/Kristi.ttf",
        ["leckerli"] = "/usr/share/fonts/truetype/leckerli-one/LeckerliOne-Regular.ttf",
        ["comfortaa"] = "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf",
    };

    private static readonly Dictionary<string, SKTypeface> Loaded = [];

    public static IEnumerable<string> Names => Files.Keys;

    /// <summary>The face for pictures the tool draws (thumbnails); the default face when the file is missing.</summary>
    public static SKTypeface Typeface(string name)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(name, out var face))
                return face;
            face = Files.TryGetValue(name, out var path) && File.Exists(path) && SKTypeface.FromFile(path) is { } f ? f : SKTypeface.Default;
            return Loaded[name] = face;
        }
    }
}
