/*
 * Turns a theme's JSON file into a ThemeSource, or throws a ThemeFileException at the first rule
 * it breaks. Read takes the category from the file name, deserializes the content, runs Check over
 * the fields, loads the illustrations that decorations name and ends with AnchorCheck. Check and
 * its helpers report through one Checker, which holds the file name for the message. Because a
 * broken rule throws, later rules can count on the earlier ones having held.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Wishreel.App.Catalogue;
using Wishreel.Platform.Animation;

namespace Wishreel.Content.Themes;

/// <summary>A theme file that cannot be built; the message names the file and the field.</summary>
public sealed class ThemeFileException(string message) : Exception(message);

/// <summary>
/// Reads a theme file and holds it to the rules every theme keeps: its length, the photo shown by
/// 3 s, every text by the middle, nothing new in the closing 2.3 s that is not recorded, and only
/// the faces, frames, pieces and motions the builder knows.
/// </summary>
public static partial class ThemeReader
{
    /// <summary>The closing part of every template that the recording leaves out.</summary>
    public const float UnrecordedTail = 2.3f;

    public const float PhotoBy = 3f;

    /// <summary>
    /// A field that no property matches is an error here, so a misspelt name is reported instead of
    /// leaving its default in place. Comments and trailing commas are accepted.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The plain entrances that ThemeMotion builds itself, followed by those SequenceMotion names.
    /// A new plain kind needs both an entry here and a case in ThemeMotion.Tracks, or it would show
    /// no movement.
    /// </summary>
    private static readonly string[] EnterKinds = ["below", "above", "left", "right", "zoom", "drop", "fade", .. SequenceMotion.Kinds];

    /// <summary>
    /// Lower-case letters, then digits, and nothing else: "bday12" gives "bday" and "12", while
    /// "Bday0" and "bday" do not match.
    /// </summary>
    [GeneratedRegex("^([a-z]+)([0-9]+)$")]
    private static partial Regex BundleName();

    /// <summary>The theme's category and number from its file name, "bday0.json" for theme 0 of Birthday.</summary>
    public static (CategoryInfo Category, int Number) NameOf(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var m = BundleName().Match(name);
        // A name of the wrong form and a code no category has both end as null, and so share one
        // error.
        var category = m.Success ? Categories.All.FirstOrDefault(c => c.Code == m.Groups[1].Value) : null;
        if (category == null)
            throw new ThemeFileException($"{Path.GetFileName(path)}: the name must be a category code and a theme number, such as bday0.json");
        return (category, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads and checks one theme. The name is tested before the file is opened, so a badly named
    /// file fails without being read.
    /// </summary>
    public static ThemeSource Read(string path)
    {
        var file = Path.GetFileName(path);
        var (category, _) = NameOf(path);
        ThemeSource theme;
        try
        {
            // Deserialize gives null for a file holding just the JSON word null; a file with no
            // bytes raises a JsonException and is reported below.
            theme = JsonSerializer.Deserialize<ThemeSource>(File.ReadAllBytes(path), Json)
                ?? throw new ThemeFileException($"{file}: the file is empty");
        }
        catch (JsonException e)
        {
            // The serializer appends the path and position to its message; they are cut off
            // because the field already stands in front.
            throw new ThemeFileException($"{file}: {Field(e.Path)}: {e.Message.Split(" Path:")[0]}");
        }
        Check(theme, category, new Checker(file));
        var art = ThemeIllustrations.FolderFor(path);
        // Check lets illustration names through untested, so they are settled here, where the
        // theme's own path tells which folder to load from.
        for (int i = 0; i < theme.Decorations.Count; i++)
        {
            var sprite = theme.Decorations[i].Sprite;
            if (ThemeIllustrations.IsIllustration(sprite) && !ThemeIllustrations.Load(art, sprite))
                throw new ThemeFileException($"{file}: decorations[{i}].sprite: \"{sprite}\" is not a drawing in {ThemeIllustrations.FolderName}/");
        }
        AnchorCheck.Check(theme, file);
        return theme;
    }

    /// <summary>
    /// Makes a serializer path look like the field names Check uses: "$.photos[0].w" becomes
    /// "photos[0].w", and an error at the root becomes "(top)".
    /// </summary>
    private static string Field(string? jsonPath) => string.IsNullOrEmpty(jsonPath) ? "(top)" : jsonPath.TrimStart('$', '.');

    private static void Check(ThemeSource t, CategoryInfo category, Checker c)
    {
        c.Require(t.Title.Length > 0, "title", "a theme needs a title");
        c.Require(t.Orientation is "portrait" or "landscape", "orientation", $"\"{t.Orientation}\" is neither portrait nor landscape");
        c.Require(t.Length is >= 15 and <= 30, "length", $"{t.Length} s is outside 15 to 30 s");
        c.Require(category.MusicAssets.Contains(t.Music), "music", $"\"{t.Music}\" is not {category.DisplayName}'s music \"{string.Join("\" or \"", category.MusicAssets)}\"");
        c.Require(t.Background.Gradient.Count >= 1, "background.gradient", "at least one colour");
        for (int i = 0; i < t.Background.Gradient.Count; i++)
            c.Colour(t.Background.Gradient[i], $"background.gradient[{i}]");
        for (int i = 0; i < t.Background.Shapes.Count; i++)
        {
            var s = t.Background.Shapes[i];
            c.OneOf(s.Kind, ThemeBackground.ShapeKinds, $"background.shapes[{i}].kind");
            c.Colour(s.Color, $"background.shapes[{i}].color");
        }
        // The time by which exits and decoration entrances must be over: a 20 s theme has 17.7 s
        // of story.
        float storyEnd = t.Length - UnrecordedTail;
        c.Require(t.Photos.Count >= 1, "photos", "a theme needs a photo slot");
        // Fixed texts do not count, since they are not offered for editing.
        c.Require(t.Texts.Any(x => !x.Fixed), "texts", "a theme needs a text slot");
        for (int i = 0; i < t.Photos.Count; i++)
        {
            var p = t.Photos[i];
            var at = $"photos[{i}]";
            c.OneOf(p.Frame, ThemeFrames.Kinds, at + ".frame");
            c.Colour(p.FrameColor, at + ".frameColor");
            c.Colour(p.Tint, at + ".tint");
            c.Require(p.W > 0 && p.H > 0, at + ".w", "a photo slot needs a size");
            // The first photo shows by 3 s; a collage's or slideshow's others follow it by the middle.
            Placed(p, at, c, i == 0 ? PhotoBy : t.Length / 2);
            c.Require(p.Exit == null, at + ".exit", "a photo stays to the end");
        }
        for (int i = 0; i < t.Texts.Count; i++)
        {
            var x = t.Texts[i];
            var at = $"texts[{i}]";
            c.Require(x.Text.Length > 0, at + ".text", "a text slot needs a default text");
            c.OneOf(x.Face, ThemeFaces.Names, at + ".face");
            c.Colour(x.Color, at + ".color");
            if (x.Glow != null)
                c.Colour(x.Glow, at + ".glow");
            c.Require(x.Size >= 24, at + ".size", "texts are never below 24");
            c.Require(x.Lines is 1 or 2 or 3, at + ".lines", "a text takes one to three lines");
            c.Require(x.Width >= 0, at + ".width", "a width of 0 (the picture's edges) or more");
            TextBinding(x, at, c, t.Length / 2);
            Placed(x, at, c, t.Length / 2);
            c.Require(x.Exit == null || x.Fixed, at + ".exit", "only a fixed text leaves before the end; a typed one stays to be read");
            Exit(x, at, c, storyEnd);
        }
        for (int i = 0; i < t.Decorations.Count; i++)
        {
            var d = t.Decorations[i];
            var at = $"decorations[{i}]";
            // Only drawn pieces are looked up in ThemeArt; Read loads the illustrations after
            // these checks.
            if (!ThemeIllustrations.IsIllustration(d.Sprite))
                c.OneOf(d.Sprite, ThemeArt.Kinds, at + ".sprite");
            c.OneOf(d.Motion, DecorationMotion.Kinds, at + ".motion");
            c.OneOf(d.Layer, ["back", "front"], at + ".layer");
            c.Require(d.Colors.Count >= 1, at + ".colors", "at least one colour");
            for (int k = 0; k < d.Colors.Count; k++)
                c.Colour(d.Colors[k], $"{at}.colors[{k}]");
            c.Require(d.Count >= 1, at + ".count", "at least one piece");
            c.Require(d.Area.Count == 4, at + ".area", "four numbers: left, top, right, bottom");
            // Equal sizes pass, as [80, 80], but [120, 80] does not. The period below follows the
            // same rule.
            c.Require(d.Sizes.Count == 2 && d.Sizes[0] > 0 && d.Sizes[1] >= d.Sizes[0], at + ".sizes", "two sizes, smallest first");
            c.Require(d.Period.Count == 2 && d.Period[0] > 0 && d.Period[1] >= d.Period[0], at + ".period", "two periods, shortest first");
            // Other motions pass whatever their path holds; the points matter only to "path".
            c.Require(d.Motion != "path" || d.Path.Count >= 2 && d.Path.All(p => p.Count == 2), at + ".path", "a path motion needs two points or more, each [x, y]");
            c.Require(d.At <= storyEnd, at + ".at", $"starts after the story ends at {storyEnd} s");
            // A decoration may come in until the story ends, unlike photos and texts, which are
            // held to the middle or sooner.
            if (d.Enter != null)
                Enter(d.Enter, at + ".enter", c, storyEnd);
        }
        for (int i = 0; i < t.Camera.Count; i++)
        {
            var key = t.Camera[i];
            // The values are typed as object, so the serializer leaves them as JsonElement and
            // their kind has to be tested here. A valid key is [0, 1, 540, 960, "EaseOut"].
            c.Require(key.Count is 4 or 5 && key.Take(4).All(v => v is JsonElement { ValueKind: JsonValueKind.Number }), $"camera[{i}]", "a camera key is [time, zoom, x, y] and an optional easing");
            // A null easing becomes an empty string, which no easing is called, so it is refused
            // like any unknown name.
            if (key.Count == 5)
                c.OneOf((key[4] as JsonElement?)?.ToString() ?? "", Enum.GetNames<Easing>(), $"camera[{i}][4]");
        }
    }

    private static void TextBinding(TextSlot x, string at, Checker c, float shownBy)
    {
        c.OneOf(x.Binding, TextBindings.Kinds, at + ".binding");
        c.Require(!x.Fixed || (x.Binding == "text" && x.Label == null && x.Placeholder == null), at + ".fixed", "a fixed text has no binding, label or placeholder");
        c.Require(x.Limit >= 0, at + ".limit", "a limit of 0 (the binding's own) or more");
        if (x.Binding == "date")
            c.Require(x.Text.Length == 8 && x.Text.All(char.IsAsciiDigit), at + ".text", $"a date's default is eight digits DDMMYYYY, not \"{x.Text}\"");
        // An age with no entrance passes. One whose entrance leaves out "from" is refused, because
        // EnterSource defaults to "fade".
        if (x.Binding == "age")
            c.Require(x.Enter?.From != "fade", at + ".enter.from", "3D digits come in by moving or zooming; a fade would miss the digits typed later");
        if (x.Binding == "age")
            c.Require(x.Text.Length is 1 or 2 && x.Text.All(char.IsAsciiDigit) && x.Text != "0", at + ".text", $"an age's default is one or two digits, not \"{x.Text}\"");
        if (x.Reveal is { } r)
        {
            c.OneOf(r.Kind, TextBindings.RevealKinds, at + ".reveal.kind");
            c.Require(r.At >= 0 && r.Dur > 0, at + ".reveal", "a start of 0 or later and a positive duration");
            c.Require(x.Binding is "text" or "plain", at + ".reveal", "only texts and plain texts reveal letter by letter");
            // In a 15 s theme texts must be complete by 7.5 s, so a reveal of the default 2 s
            // starts at 5.5 s at the latest. The thousandth allows for rounding in the float sum.
            c.Require(r.At + r.Dur <= shownBy + 1e-3f, at + ".reveal.at", $"is shown in full at {r.At + r.Dur} s, after {shownBy} s");
        }
    }

    private static void Placed(PlacedSource p, string at, Checker c, float shownBy)
    {
        // Without an entrance the thing is there from the start, so no deadline can be missed.
        if (p.Enter == null)
            return;
        Enter(p.Enter, at + ".enter", c, shownBy);
    }

    private static void Exit(PlacedSource p, string at, Checker c, float storyEnd)
    {
        if (p.Exit is not { } x)
            return;
        // The moment the entrance is complete, or 0 without one. Leaving sooner would make the two
        // overlap.
        float shown = p.Enter is { } e ? e.At + e.Dur : 0;
        c.Require(x.Dur > 0 && x.Grow > 0, at + ".exit", "a positive duration and scale");
        c.Require(x.At >= shown - 1e-3f, at + ".exit.at", $"leaves at {x.At} s, before it has come in at {shown} s");
        c.Require(x.At + x.Dur <= storyEnd + 1e-3f, at + ".exit.at", $"is gone at {x.At + x.Dur} s, after the story ends at {storyEnd} s");
    }

    private static void Enter(EnterSource e, string at, Checker c, float by)
    {
        c.OneOf(e.From, EnterKinds, at + ".from");
        // ThemeMotion parses this name with Enum.Parse, which throws on an unknown one, so it is
        // caught here where the field can be named. Case counts: "easeOut" is refused.
        c.OneOf(e.Ease, Enum.GetNames<Easing>(), at + ".ease");
        c.Require(e.At >= 0 && e.Dur > 0, at, "a start of 0 or later and a positive duration");
        // It is the end of the entrance that must meet the deadline: the first photo, due by 3 s,
        // starts at 2.2 s at the latest with the default 0.8 s.
        c.Require(e.At + e.Dur <= by + 1e-3f, at + ".at", $"comes in at {e.At + e.Dur} s, after {by} s");
    }

    private sealed class Checker(string file)
    {
        /// <summary>
        /// Callers build the problem text before the test runs, even when the rule holds, so
        /// nothing in that text may fail on a bad value.
        /// </summary>
        public void Require(bool ok, string field, string problem)
        {
            if (!ok)
                throw new ThemeFileException($"{file}: {field}: {problem}");
        }

        public void OneOf(string value, IEnumerable<string> known, string field) =>
            Require(known.Contains(value), field, $"\"{value}\" is not one of {string.Join(", ", known)}");

        /// <summary>
        /// The hash is required and the short form is not taken: "#FFC24B" and "#FFC24B80" pass,
        /// "#FFF" does not.
        /// </summary>
        public void Colour(string value, string field) =>
            Require(Regex.IsMatch(value, "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$"), field, $"\"{value}\" is not a colour #RRGGBB or #RRGGBBAA");
    }
}
