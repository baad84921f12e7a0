/*
 * Reads a category list from JSON and turns each entry into a BundleWriter full of card pictures
 * drawn with Skia. The folder overload of Build hands each category to the other one, which pairs
 * theme files with positions by number, has ThemeCard or the private Card paint each position, and
 * stores the PNG beside a serialized scene object made from it. Card calls Motif for its emblem.
 * The class keeps no state of its own between calls.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using SkiaSharp;
using Wishreel.Content.Themes;
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Content.Scenes;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;

namespace Wishreel.Content.Pictures;

/// <summary>
/// The seven thumbnail bundles "_" + category code: for theme k a card picture named k and a
/// scene object k whose image shows it. A theme with a theme file is pictured from it; the
/// others carry their title on the category's colours.
/// </summary>
public static class ThumbnailBuilder
{
    /// <summary>
    /// Size of the fallback card only; a theme card takes its size from ThemeCard.SizeOf. Card
    /// mixes these with fixed positions (frame at 150 to 560, texts at 700 and 820), so changing
    /// them alone does not move those.
    /// </summary>
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>
    /// An entry's position in Themes is its theme number. From and To are parsed as hex colours,
    /// and Motif selects a case in the method of that name.
    /// </summary>
    public sealed record CategorySource(
        [property: JsonPropertyName("code")] string Code,
        [property: JsonPropertyName("title")] string Title,
        [property: JsonPropertyName("from")] string From,
        [property: JsonPropertyName("to")] string To,
        [property: JsonPropertyName("motif")] string Motif,
        [property: JsonPropertyName("themes")] List<string> Themes);

    public const string SourceFile = "categories.json";

    /// <summary>
    /// The exception here is for a file holding the JSON literal null; a zero-byte file already
    /// fails in the deserializer with a JsonException.
    /// </summary>
    public static List<CategorySource> Categories(string folder) =>
        JsonSerializer.Deserialize<List<CategorySource>>(File.ReadAllBytes(Path.Combine(folder, SourceFile)))
            ?? throw new InvalidDataException($"{folder}/{SourceFile} is empty");

    public static string BundleName(CategorySource c) => "_" + c.Code;

    /// <summary>The theme files one category's cards are drawn from.</summary>
    public static IEnumerable<string> ThemeFiles(CategorySource c, string themesFolder) =>
        ThemeBundles.Files(themesFolder).Where(f => ThemeReader.NameOf(f).Category.Code == c.Code);

    /// <summary>
    /// The list is read at once, but Select is lazy: each bundle is drawn, and any drawing failure
    /// surfaces, only on enumeration. Enumerating twice draws everything twice.
    /// </summary>
    public static IEnumerable<BundleWriter> Build(string folder, string themesFolder) =>
        Categories(folder).Select(c => Build(c, themesFolder));

    public static BundleWriter Build(CategorySource c, string themesFolder)
    {
        var decoder = new PngDecoder();
        var bundle = new BundleWriter(BundleName(c));
        // Keyed by the number in the file name, so two files with the same number in one category
        // throw here, before anything is drawn.
        var themes = ThemeFiles(c, themesFolder).ToDictionary(f => ThemeReader.NameOf(f).Number);
        // Covers both titles and files, even when numbers have gaps. Five titles with files 2 and
        // 7 give max(5, 8) = 8 cards, 0 to 7. The zero check is needed because Max throws on an
        // empty sequence.
        int count = Math.Max(c.Themes.Count, themes.Count == 0 ? 0 : themes.Keys.Max() + 1);
        for (int k = 0; k < count; k++)
        {
            var name = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            byte[] png;
            int width = Width, height = Height;
            bool fresh = false;
            if (themes.TryGetValue(k, out var file))
            {
                var theme = ThemeReader.Read(file);
                fresh = theme.New;
                (width, height) = ThemeCard.SizeOf(theme);
                png = Drawing.Png(width, height, canvas => ThemeCard.Paint(canvas, theme));
            }
            else
            {
                // A for variable is shared by all iterations, so the lambda captures a copy of its
                // own.
                int n = k;
                png = Drawing.Png(Width, Height, canvas => Card(canvas, c, n));
            }
            var texture = decoder.Decode(png, name);
            var thumb = new SceneObject(name, isRect: true).With(new Image { Sprite = new Sprite(texture) { Name = name }, PreserveAspect = true, RaycastTarget = false });
            // Rect is present because the object was created with isRect; its size follows the
            // picture, so the two keep the same proportions.
            thumb.Rect!.SizeDelta = new System.Numerics.Vector2(width, height);
            if (fresh)
                thumb.Tag = Tags.NewTheme;
            // Both entries share one name and are told apart by asset type.
            bundle.Add(name, AssetTypes.Texture, png);
            bundle.Add(name, AssetTypes.SceneObject, SceneDocument.Write(thumb));
        }
        return bundle;
    }

    private static void Card(SKCanvas canvas, CategorySource c, int k)
    {
        // Positions past the last title reuse it: with five titles, k = 6 becomes 4. The confetti
        // number below uses the clamped value too.
        k = Math.Min(k, c.Themes.Count - 1);
        var area = new SKRect(0, 0, Width, Height);
        var from = Drawing.Hex(c.From);
        var to = Drawing.Hex(c.To);
        using (var bg = Drawing.Gradient(area, from, to))
            canvas.DrawRoundRect(new SKRoundRect(area, 48), bg);
        using (var glow = Drawing.Fill(SKColors.White.WithAlpha(40)))
        {
            canvas.DrawCircle(Width * 0.85f, Height * 0.12f, 190, glow);
            canvas.DrawCircle(Width * 0.1f, Height * 0.8f, 240, glow);
        }
        // Drawn before the frame, so the frame's translucent fill lies over it. The area ends at
        // 576, above the titles. The number is computed, not random: a four-letter code and k = 3
        // give 127.
        Drawing.Confetti(canvas, new SKRect(20, 20, Width - 20, Height * 0.6f), c.Code.Length * 31 + k, 26,
            [SKColors.White, Drawing.Sk(Palette.Accent), Drawing.Sk(Palette.Blush)], 0.75f);
        // Spans 150 to 560 vertically, so its middle is 355, the centre passed to Motif. Move both
        // together.
        var frame = new SKRoundRect(new SKRect(70, 150, Width - 70, 560), 36);
        using (var frameFill = Drawing.Fill(SKColors.White.WithAlpha(70)))
            canvas.DrawRoundRect(frame, frameFill);
        using (var frameEdge = Drawing.Stroke(SKColors.White.WithAlpha(200), 6))
            canvas.DrawRoundRect(frame, frameEdge);
        Motif(canvas, c.Motif, Width / 2f, 355, 120);
        Drawing.Text(canvas, c.Themes[k], Width / 2f, 700, 76, SKColors.White, Drawing.Script, Width - 80);
        using (var rule = Drawing.Fill(SKColors.White.WithAlpha(150)))
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(Width / 2f - 60, 740, Width / 2f + 60, 748), 4), rule);
        // Invariant casing keeps the result independent of the build machine's culture.
        Drawing.Text(canvas, c.Title.ToUpperInvariant(), Width / 2f, 820, 34, SKColors.White.WithAlpha(230), Drawing.Title, Width - 120);
    }

    /// <summary>The category's emblem in the photo frame.</summary>
    public static void Motif(SKCanvas canvas, string motif, float cx, float cy, float size)
    {
        using var white = Drawing.Fill(SKColors.White);
        using var gold = Drawing.Fill(Drawing.Sk(Palette.Accent));
        // Offsets and widths in this method are multiples of size, so an emblem scales as a whole;
        // at 120 this line is 9.6 wide.
        using var line = Drawing.Stroke(SKColors.White, size * 0.08f);
        switch (motif)
        {
            case "heart":
                Drawing.Heart(canvas, cx, cy + size * 0.1f, size * 1.3f, white);
                Drawing.Heart(canvas, cx + size * 0.75f, cy - size * 0.55f, size * 0.45f, gold);
                break;
            case "balloon":
                // Each string runs from its balloon's lowest point to one shared knot. At size 120
                // and cy 355 the first balloon's string starts near 425 and the knot is at 487.
                // The middle balloon comes last, so it covers the others where they overlap.
                foreach (var (dx, dy, paint) in new[] { (-0.55f, 0.1f, white), (0.45f, -0.15f, gold), (0f, -0.45f, white) })
                {
                    canvas.DrawOval(cx + dx * size, cy + dy * size, size * 0.38f, size * 0.48f, paint);
                    canvas.DrawLine(cx + dx * size, cy + dy * size + size * 0.48f, cx, cy + size * 1.1f, line);
                }
                break;
            case "briefcase":
                canvas.DrawRoundRect(new SKRoundRect(new SKRect(cx - size, cy - size * 0.5f, cx + size, cy + size * 0.8f), size * 0.18f), white);
                // The handle reaches 0.05 of size below the body's top edge, so the two join
                // without a gap.
                canvas.DrawRoundRect(new SKRoundRect(new SKRect(cx - size * 0.35f, cy - size * 0.85f, cx + size * 0.35f, cy - size * 0.45f), size * 0.12f), line);
                Drawing.Star(canvas, cx, cy + size * 0.15f, size * 0.38f, gold);
                break;
            case "toy":
                canvas.DrawCircle(cx, cy, size * 0.8f, white);
                // Skia measures angles clockwise from three o'clock, so 200 plus a sweep of 140
                // runs over the top to 340.
                using (var band = Drawing.Stroke(Drawing.Sk(Palette.Accent), size * 0.2f))
                    canvas.DrawArc(new SKRect(cx - size * 0.8f, cy - size * 0.8f, cx + size * 0.8f, cy + size * 0.8f), 200, 140, false, band);
                Drawing.Star(canvas, cx, cy + size * 0.1f, size * 0.3f, gold);
                break;
            case "dove":
                Drawing.Heart(canvas, cx, cy, size * 1.1f, white);
                using (var tear = Drawing.Fill(Drawing.Sk(Palette.Accent)))
                    canvas.DrawCircle(cx, cy - size * 0.05f, size * 0.18f, tear);
                break;
            case "lamp":
                using (var flame = Drawing.Fill(Drawing.Sk(Palette.Accent)))
                {
                    canvas.DrawOval(cx, cy - size * 0.55f, size * 0.22f, size * 0.4f, flame);
                    canvas.DrawOval(cx, cy + size * 0.35f, size * 0.95f, size * 0.38f, white);
                }
                // Eight rays, 45 degrees apart, circle a point half a size above the centre. At
                // size 120 each runs from 96 to 126 units out.
                for (int i = 0; i < 8; i++)
                {
                    double a = i * Math.PI / 4;
                    canvas.DrawLine(cx + (float)Math.Cos(a) * size * 0.8f, cy - size * 0.5f + (float)Math.Sin(a) * size * 0.8f,
                        cx + (float)Math.Cos(a) * size * 1.05f, cy - size * 0.5f + (float)Math.Sin(a) * size * 1.05f, line);
                }
                break;
            // Matching is case-sensitive, and an unknown or misspelled motif gets these stars
            // instead of an error.
            default:
                Drawing.Star(canvas, cx, cy, size, white);
                Drawing.Star(canvas, cx + size * 0.9f, cy - size * 0.7f, size * 0.3f, gold);
                Drawing.Star(canvas, cx - size * 0.95f, cy + size * 0.6f, size * 0.22f, gold);
                break;
        }
    }
}
