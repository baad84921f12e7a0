using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using SkiaSharp;
using Svg.Skia;

namespace Wishreel.Content.Themes;

/// <summary>
/// The vendored illustrations in content/art, one SVG file each: a theme names one as a piece
/// "art:birthday-cake", and it is drawn in its own colours at the texture size the piece needs.
/// </summary>
public static partial class ThemeIllustrations
{
    public const string Prefix = "art:";
    public const string FolderName = "art";

    /// <summary>Room left round the picture, as the drawn pieces leave for their glow.</summary>
    private const float Inset = 0.06f;

    // Read once a process: builds run in parallel and share them; a picture is only read after it is made.
    private static readonly ConcurrentDictionary<string, Lazy<SKPicture?>> Pictures = new();

    [GeneratedRegex("\"art:([a-z0-9-]+)\"")]
    private static partial Regex Named();

    public static bool IsIllustration(string kind) => kind.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>content/art beside the theme file's folder.</summary>
    public static string FolderFor(string themeFile) =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(themeFile))!, "..", FolderName));

    /// <summary>The art files a theme file names, relative to content/, for its bundle's key.</summary>
    public static IEnumerable<string> Used(string themeFile) =>
        Named().Matches(File.ReadAllText(themeFile)).Select(m => m.Groups[1].Value).Distinct()
            .Select(n => $"{FolderName}/{n}.svg").Where(n => File.Exists(Path.Combine(FolderFor(themeFile), "..", n)));

    /// <summary>Reads the illustration <paramref name="kind"/> from the folder; false when it is missing or not a drawing.</summary>
    public static bool Load(string folder, string kind)
    {
        var name = kind[Prefix.Length..];
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains(".."))
            return false;
        var path = Path.Combine(folder, name + ".svg");
        return Pictures.GetOrAdd(kind, _ => new Lazy<SKPicture?>(() => Read(path))).Value != null;
    }

    private static SKPicture? Read(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            var svg = new SKSvg();
            return svg.Load(path) is { } picture && picture.CullRect.Width > 0 ? picture : null;
        }
        catch (Exception e) when (e is IOException or System.Xml.XmlException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Draws a loaded illustration centred in a <paramref name="px"/> square.</summary>
    public static void Paint(string kind, int px, SKCanvas canvas)
    {
        var picture = Pictures.TryGetValue(kind, out var lazy) ? lazy.Value : null;
        if (picture == null)
            throw new InvalidOperationException($"the illustration {kind} was not read with its theme");
        var box = picture.CullRect;
        float side = px * (1 - 2 * Inset);
        float scale = side / Math.Max(box.Width, box.Height);
        canvas.Save();
        canvas.Translate(px / 2f, px / 2f);
        canvas.Scale(scale);
        canvas.Translate(-box.MidX, -box.MidY);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }
}
