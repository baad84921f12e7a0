using System.Numerics;
using SkiaSharp;
using Wishreel.App.Editor;
using Wishreel.App.Motion;
using Wishreel.App.Shell;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Content.Themes;

/// <summary>
/// A theme text in the template: what shows it (a 3D text, a date cut into day, month and year,
/// or an age in 3D digits), the binding that brings the typed text there, and the field's settings.
/// </summary>
public static class TextBindings
{
    public static readonly string[] Kinds = ["text", "plain", "date", "age"];
    public static readonly string[] RevealKinds = ["typewriter", "letters"];

    /// <summary>Shades behind each 3D digit, front to back, each a step further down and right.</summary>
    private const int DigitDepth = 3;

    /// <summary>
    /// One text: <paramref name="shown"/> is the object tagged as the slot (null for fixed words),
    /// <paramref name="fade"/> the paths whose colour fades in, <paramref name="size"/> its box in design pixels.
    /// </summary>
    public sealed record Built(SceneObject Shown, List<string> Fade, List<AnimationTrack> Tracks, Vector2 Size, SlotField? Field, Action<InputField> Bind);

    public static Built Build(ThemeStage stage, TextSlot slot, string path, int order)
    {
        float world = 10f / stage.PixelsPerUnit;
        TextMesh Mesh(string text, Color colour, int sort) => new()
        {
            Text = text,
            Font = slot.Face,
            FontSize = (int)slot.Size,
            CharacterSize = world,
            Color = colour,
            Anchor = TextAnchor.MiddleCenter,
            SortingOrder = sort,
            // A long name shrinks to stay inside the picture and clear of its neighbours.
            MaxWidth = slot.MostWidth(stage.Theme.Width),
            MaxLines = slot.Lines,
        };
        var colour = Color.Hex(slot.Color);
        switch (slot.Fixed ? "fixed" : slot.Binding)
        {
            case "date":
                return Date(stage, slot, path, order, Mesh, colour);
            case "age":
                return Age(stage, slot, order, Mesh, colour);
            default:
                var o = new SceneObject("Text").With(Mesh(slot.Text, colour, order));
                var tracks = new List<AnimationTrack>();
                var size = new Vector2(Measure(slot, slot.Text), slot.Size * 1.25f);
                if (slot.Fixed)
                    return new Built(o, [$"{path}/Text"], tracks, size, null, _ => { });
                o.Tag = Tags.Text;
                o.AddComponent(new SpriteRenderer());
                Action<InputField> bind;
                if (slot.Binding == "plain")
                {
                    var b = o.AddComponent(new DateFormat());
                    bind = f => b.inputValue = f;
                }
                else
                {
                    var b = o.AddComponent(new TextMeshValue1());
                    bind = f => b.inputValue = f;
                }
                if (slot.Reveal is { } r)
                {
                    o.AddComponent(new TextReveal());
                    var ease = r.Kind == "letters" ? Easing.EaseOut : Easing.Linear;
                    tracks.Add(new PropertyTrack($"{path}/Text", nameof(TextReveal), nameof(TextReveal.Progress), new(0, 0), new(r.At, 0), new(r.At + r.Dur, 1, ease)));
                }
                var field = new SlotField(slot.Label ?? "Text", slot.Placeholder ?? slot.Label ?? "Text",
                    slot.Digits ? ContentType.Digits : ContentType.Standard, slot.Limit > 0 ? slot.Limit : Math.Max(24, slot.Text.Length + 16), slot.Text);
                return new Built(o, [$"{path}/Text"], tracks, size, field, bind);
        }
    }

    /// <summary>Day, month and year side by side, each cut from the eight typed digits, with the separators between.</summary>
    private static Built Date(ThemeStage stage, TextSlot slot, string path, int order, Func<string, Color, int, TextMesh> mesh, Color colour)
    {
        var group = new SceneObject("Date") { Tag = Tags.Text }.With(new SpriteRenderer());
        var parts = new List<(string Name, string Text, int Start, int Length)>
        {
            ("Day", slot.Text[..2], 0, 2), ("Sep0", slot.Separator, -1, 0), ("Month", slot.Text[2..4], 2, 2), ("Sep1", slot.Separator, -1, 0), ("Year", slot.Text[4..], 4, 4),
        };
        if (slot.Separator.Length == 0)
            parts.RemoveAll(p => p.Start < 0);
        float gap = slot.Size * (slot.Separator.Length == 0 ? 0.3f : 0.06f);
        var widths = parts.Select(p => Measure(slot, p.Start < 0 ? p.Text : new string('0', p.Length))).ToList();
        float total = widths.Sum() + gap * (parts.Count - 1);
        float x = -total / 2;
        var fade = new List<string>();
        var tracks = new List<AnimationTrack>();
        var cuts = new List<substrDate>();
        int flip = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            var (name, text, start, length) = parts[i];
            var part = new SceneObject(name).With(mesh(text, colour, order));
            part.Transform.LocalPosition = new Vector3(stage.Units(x + widths[i] / 2), 0, 0);
            x += widths[i] + gap;
            if (start >= 0)
                cuts.Add(part.AddComponent(new substrDate { startIndex = start, endIndex = length }));
            group.Add(part);
            var partPath = $"{path}/Date/{name}";
            fade.Add(partPath);
            if (slot.Flip && slot.Enter is { } e && start >= 0)
            {
                float at = e.At + e.Dur * 0.4f + 0.3f * flip++;
                tracks.Add(new ScaleTrack(partPath, new(0, new(1, 0.02f, 1)), new(at, new(1, 0.02f, 1)), new(at + 0.45f, Vector3.One, Easing.BackOut)));
            }
        }
        var field = new SlotField(slot.Label ?? "Date (DDMMYYYY)", slot.Placeholder ?? "DDMMYYYY", ContentType.Digits, 8, slot.Text);
        return new Built(group, fade, tracks, new Vector2(total, slot.Size * 1.25f), field, f => cuts.ForEach(c => c.inputValue = f));
    }

    /// <summary>
    /// One age display: a single-digit group in the middle and the tens and units groups either
    /// side, each with the digits 0 to 9 as children and only the default age's shown.
    /// </summary>
    private static Built Age(ThemeStage stage, TextSlot slot, int order, Func<string, Color, int, TextMesh> mesh, Color colour)
    {
        float digit = Measure(slot, "0") * 1.04f;
        var shade = Skia.Darker(Skia.Colour(slot.Color), 0.45f);
        var depth = new Color(shade.Red / 255f, shade.Green / 255f, shade.Blue / 255f, shade.Alpha / 255f);
        SceneObject Group(string name, float x, int shown)
        {
            var g = new SceneObject(name);
            g.Transform.LocalPosition = new Vector3(stage.Units(x), 0, 0);
            for (int d = 0; d <= 9; d++)
            {
                var o = new SceneObject(d.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Tag = Tags.TextMesh }.With(mesh(d.ToString(System.Globalization.CultureInfo.InvariantCulture), colour, order));
                for (int k = DigitDepth; k >= 1; k--)
                {
                    var back = new SceneObject($"Depth{k}").With(mesh(o.GetComponent<TextMesh>()!.Text, depth, order - 1));
                    float step = slot.Size * 0.018f * k;
                    back.Transform.LocalPosition = new Vector3(stage.Units(step), -stage.Units(step), 0);
                    o.Add(back);
                }
                o.SetActive(d == shown);
                g.Add(o);
            }
            return g;
        }
        bool two = slot.Text.Length == 2;
        var single = Group("Single", 0, two ? -1 : slot.Text[0] - '0');
        var tens = Group("Tens", -digit / 2, two ? slot.Text[0] - '0' : -1);
        var units = Group("Units", digit / 2, two ? slot.Text[1] - '0' : -1);
        var ages = new Mesh4Age { ageMesh1 = [single], ageMesh2 = [tens], ageMesh3 = [units], totNoOfAge = 1 };
        var group = new SceneObject("Age") { Tag = Tags.Text }.With(new SpriteRenderer(), ages);
        group.Add(single);
        group.Add(tens);
        group.Add(units);
        var field = new SlotField(slot.Label ?? "Age", slot.Placeholder ?? "Age", ContentType.Digits, slot.Limit > 0 ? Math.Min(slot.Limit, 2) : 2, slot.Text);
        return new Built(group, [], [], new Vector2(digit * 2.2f, slot.Size * 1.25f), field, f => ages.inputValue = f);
    }

    /// <summary>
    /// The width of a text in the slot's face, in design pixels, as the window draws it: there a
    /// size is the line's full height (ascent to descent), not the em.
    /// </summary>
    public static float Measure(TextSlot slot, string text)
    {
        using var font = new SKFont(ThemeFaces.Typeface(slot.Face), slot.Size);
        float line = font.Metrics.Descent - font.Metrics.Ascent;
        return font.MeasureText(text) * (line > 0 ? slot.Size / line : 1);
    }
}
