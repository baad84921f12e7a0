using System.Text.Json.Serialization;
using Wishreel.App.Preview;
using Wishreel.App.Recording;

namespace Wishreel.Content.Themes;

// How a theme's things move when the theme is laid out again for another shape. A theme written
// with none of these is laid out automatically; explicit places per shape are for where the
// automatic layout is not good enough.

public sealed partial class ThemeSource
{
    /// <summary>The frame of a copy laid out for another shape; null for the theme's own shape.</summary>
    [JsonIgnore]
    public ShapeFrame? Frame { get; set; }
}

/// <param name="Name">The shape's name, "1:1".</param>
/// <param name="PixelsPerUnit">The theme's own design pixels a world unit, kept in every shape so pieces keep their size.</param>
public sealed record ShapeFrame(string Name, float Width, float Height, float PixelsPerUnit);

public static class Anchors
{
    /// <summary>Moves and scales with the theme's photos and texts, kept centred and scaled to fit the new frame.</summary>
    public const string Group = "group";

    /// <summary>Keeps its place relative to the frame's edges, stretched with the frame.</summary>
    public const string Frame = "frame";

    public static readonly string[] Kinds = [Group, Frame];
}

public abstract partial class PlacedSource
{
    /// <summary>group (the default) or frame.</summary>
    public string Anchor { get; set; } = Anchors.Group;

    /// <summary>Explicit places by shape name ("1:1"), in that shape's design pixels.</summary>
    public Dictionary<string, ShapePlace> Shapes { get; set; } = [];

    /// <summary>The size a laid-out copy shows the thing at; 1 in the theme's own shape.</summary>
    [JsonIgnore]
    public float Scale { get; set; } = 1;
}

public sealed partial class DecorationSource
{
    /// <summary>group, frame, or none to decide by size: a small cluster goes with the photos and texts, a spread one with the frame.</summary>
    public string? Anchor { get; set; }

    /// <summary>Explicit areas and paths by shape name, in that shape's design pixels.</summary>
    public Dictionary<string, ShapePlace> Shapes { get; set; } = [];
}

public sealed partial class ShapeSource
{
    /// <summary>group, frame, or none: a shape centred among the photos and texts goes with them.</summary>
    public string? Anchor { get; set; }

    public Dictionary<string, ShapePlace> Shapes { get; set; } = [];
}

/// <summary>One thing's place in one shape; what is left out is laid out automatically.</summary>
public sealed class ShapePlace
{
    public float? X { get; set; }
    public float? Y { get; set; }
    public float? Scale { get; set; }

    /// <summary>A decoration's [left, top, right, bottom].</summary>
    public List<float>? Area { get; set; }

    /// <summary>A decoration's path points.</summary>
    public List<List<float>>? Path { get; set; }
}

/// <summary>Holds a theme's anchors and explicit places to the known kinds and shapes.</summary>
public static class AnchorCheck
{
    public static void Check(ThemeSource t, string file)
    {
        void Require(bool ok, string field, string problem)
        {
            if (!ok)
                throw new ThemeFileException($"{file}: {field}: {problem}");
        }
        void Places(Dictionary<string, ShapePlace> shapes, string at, bool decoration)
        {
            foreach (var (name, place) in shapes)
            {
                Require(VideoShape.Find(name) != null, $"{at}.shapes.{name}",
                    $"\"{name}\" is not one of {string.Join(", ", VideoShape.All.Select(s => s.Name))}");
                Require(place.Scale is null or > 0, $"{at}.shapes.{name}.scale", "a scale above 0");
                Require(place.Area is null || decoration && place.Area.Count == 4, $"{at}.shapes.{name}.area", "four numbers: left, top, right, bottom, for a decoration");
                Require(place.Path is null || decoration && place.Path.All(p => p.Count == 2), $"{at}.shapes.{name}.path", "points [x, y], for a decoration");
            }
        }
        void Anchor(string? anchor, string at) =>
            Require(anchor == null || Anchors.Kinds.Contains(anchor), at + ".anchor", $"\"{anchor}\" is not one of {string.Join(", ", Anchors.Kinds)}");

        for (int i = 0; i < t.Photos.Count; i++)
        {
            Anchor(t.Photos[i].Anchor, $"photos[{i}]");
            Places(t.Photos[i].Shapes, $"photos[{i}]", false);
        }
        for (int i = 0; i < t.Texts.Count; i++)
        {
            Anchor(t.Texts[i].Anchor, $"texts[{i}]");
            Places(t.Texts[i].Shapes, $"texts[{i}]", false);
        }
        for (int i = 0; i < t.Decorations.Count; i++)
        {
            Anchor(t.Decorations[i].Anchor, $"decorations[{i}]");
            Places(t.Decorations[i].Shapes, $"decorations[{i}]", true);
            Require(t.Decorations[i].Shapes.Values.All(p => p.Path == null || p.Path.Count == t.Decorations[i].Path.Count), $"decorations[{i}].shapes",
                "a path in another shape has as many points as the theme's own");
        }
        for (int i = 0; i < t.Background.Shapes.Count; i++)
        {
            Anchor(t.Background.Shapes[i].Anchor, $"background.shapes[{i}]");
            Places(t.Background.Shapes[i].Shapes, $"background.shapes[{i}]", false);
        }
    }
}
