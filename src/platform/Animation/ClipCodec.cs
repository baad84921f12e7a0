/*
 * Turns animation clips into JSON text and back. Writing goes from the clip through WriteTrack,
 * which picks a kind and a value layout for each track type, to Keys, which lays out the key
 * arrays. Reading mirrors this through ReadNode, ReadTrack and the generic Read. The two switches
 * must agree on kind names, value counts and value order, since text stored in scene documents is
 * read back by them. Timeline.ClipData uses the single-clip pair, AnimationPlayer.ClipsData the
 * list pair.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Animation;

/// <summary>
/// Clips as compact JSON text, so a timeline or an animation component inside a scene document
/// (a template in a bundle) keeps its tracks. Each track is its kind, its path and its keys as
/// [time, values..., easing]; an unknown kind or easing is refused rather than guessed.
/// </summary>
public static class ClipCodec
{
    public static string Write(AnimationClip clip) => WriteNode(clip).ToJsonString();

    public static string WriteAll(IEnumerable<AnimationClip> clips) => new JsonArray(clips.Select(c => (JsonNode)WriteNode(c)).ToArray()).ToJsonString();

    public static AnimationClip Read(string json) => ReadNode(Parse(json).AsObject());

    public static List<AnimationClip> ReadAll(string json) => Parse(json).AsArray().Select(n => ReadNode(n!.AsObject())).ToList();

    private static JsonNode Parse(string json)
    {
        try
        {
            // The JSON literal null parses without an exception but yields a null reference, so it
            // is turned into a FormatException here.
            return JsonNode.Parse(json) ?? throw new FormatException("An empty clip.");
        }
        catch (JsonException e)
        {
            // Rewrapped so that malformed text fails with the same exception type as an unknown
            // kind or easing; the parser's error is kept as the inner exception.
            throw new FormatException($"A clip is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// The length is written even when it was derived from the last key, so a clip read back gets
    /// it as an explicit length.
    /// </summary>
    private static JsonObject WriteNode(AnimationClip clip) => new()
    {
        ["name"] = clip.Name,
        ["length"] = clip.Length,
        ["tracks"] = new JsonArray(clip.Tracks.Select(t => (JsonNode)WriteTrack(t)).ToArray()),
    };

    private static JsonObject WriteTrack(AnimationTrack track)
    {
        var node = new JsonObject { ["path"] = track.Path };
        // Matches on the concrete type, so a new track class needs a case here and one in
        // ReadTrack; without the first, writing throws.
        switch (track)
        {
            case PositionTrack p: Keys(node, "position", p.Keys, v => [v.X, v.Y, v.Z]); break;
            case AnchoredPositionTrack a: Keys(node, "anchored", a.Keys, v => [v.X, v.Y]); break;
            case RotationTrack r: Keys(node, "rotation", r.Keys, v => [v.X, v.Y, v.Z]); break;
            case ScaleTrack s: Keys(node, "scale", s.Keys, v => [v.X, v.Y, v.Z]); break;
            case ColorTrack c: Keys(node, "color", c.Keys, v => [v.R, v.G, v.B, v.A]); break;
            case AlphaTrack a: Keys(node, "alpha", a.Keys, v => [v]); break;
            // Stored as 1 or 0 so it fits the float layout; ReadTrack takes any nonzero value as
            // true.
            case ActiveTrack a: Keys(node, "active", a.Keys, v => [v ? 1 : 0]); break;
            // Camera keys hold a child path, not numbers, so they bypass Keys and are laid out by
            // hand as [time, path, easing].
            case CameraSwitchTrack c:
                node["kind"] = "camera";
                node["keys"] = new JsonArray(c.Keys.Select(k => (JsonNode)new JsonArray(k.Time, k.Value, k.Ease.ToString())).ToArray());
                break;
            case PropertyTrack p:
                Keys(node, "property", p.Keys, v => [v]);
                node["component"] = p.ComponentType;
                node["property"] = p.Property;
                break;
            default:
                throw new NotSupportedException($"A {track.GetType().Name} cannot be written.");
        }
        return node;
    }

    /// <summary>
    /// Flattens each value into its key's array: a position of (1, 2, 3) at 1.5 seconds with linear
    /// easing becomes [1.5, 1, 2, 3, "Linear"].
    /// </summary>
    private static void Keys<T>(JsonObject node, string kind, IReadOnlyList<Key<T>> keys, Func<T, float[]> values)
    {
        node["kind"] = kind;
        node["keys"] = new JsonArray(keys.Select(k =>
        {
            var array = new JsonArray(k.Time);
            foreach (var v in values(k.Value))
                array.Add(v);
            array.Add(k.Ease.ToString());
            return (JsonNode)array;
        }).ToArray());
    }

    private static AnimationClip ReadNode(JsonObject node)
    {
        var name = node["name"]?.GetValue<string>() ?? "";
        // Without a stored length this stays null, and AnimationClip then uses the latest key time
        // among its tracks.
        float? length = node["length"]?.GetValue<float>();
        var tracks = (node["tracks"]?.AsArray() ?? []).Select(t => ReadTrack(t!.AsObject())).ToList();
        return new AnimationClip(name, tracks, length);
    }

    private static AnimationTrack ReadTrack(JsonObject node)
    {
        // A missing path reads as "", which targets the animated root itself.
        var path = node["path"]?.GetValue<string>() ?? "";
        var keys = node["keys"]?.AsArray() ?? [];
        var kind = node["kind"]?.GetValue<string>();
        return kind switch
        {
            "position" => new PositionTrack(path, Read(keys, 3, v => new Vector3(v[0], v[1], v[2]))),
            "anchored" => new AnchoredPositionTrack(path, Read(keys, 2, v => new Vector2(v[0], v[1]))),
            "rotation" => new RotationTrack(path, Read(keys, 3, v => new Vector3(v[0], v[1], v[2]))),
            "scale" => new ScaleTrack(path, Read(keys, 3, v => new Vector3(v[0], v[1], v[2]))),
            "color" => new ColorTrack(path, Read(keys, 4, v => new Color(v[0], v[1], v[2], v[3]))),
            "alpha" => new AlphaTrack(path, Read(keys, 1, v => v[0])),
            "active" => new ActiveTrack(path, Read(keys, 1, v => v[0] != 0)),
            "camera" => new CameraSwitchTrack(path, keys.Select(k =>
            {
                var a = k!.AsArray();
                return new Key<string>(a[0]!.GetValue<float>(), a[1]!.GetValue<string>(), EaseOf(a[2]));
            }).ToArray()),
            "property" => new PropertyTrack(path, node["component"]?.GetValue<string>() ?? "", node["property"]?.GetValue<string>() ?? "", Read(keys, 1, v => v[0])),
            _ => throw new FormatException($"A clip track of unknown kind \"{kind}\"."),
        };
    }

    /// <summary>
    /// Here count is the number of values alone. A colour has 4, so its key needs 6 entries: time
    /// at index 0, values at 1 to 4, easing at 5.
    /// </summary>
    private static Key<T>[] Read<T>(JsonArray keys, int count, Func<float[], T> make) => keys.Select(k =>
    {
        var a = k!.AsArray();
        if (a.Count != count + 2)
            throw new FormatException($"A clip key has {a.Count} entries where {count + 2} belong.");
        var values = new float[count];
        for (int i = 0; i < count; i++)
            values[i] = a[i + 1]!.GetValue<float>();
        return new Key<T>(a[0]!.GetValue<float>(), make(values), EaseOf(a[count + 1]));
    }).ToArray();

    /// <summary>
    /// Easings are stored by member name, case-sensitively, so renaming an Easing member makes
    /// stored clips that use it unreadable. A missing easing also throws.
    /// </summary>
    private static Easing EaseOf(JsonNode? node) =>
        Enum.TryParse<Easing>(node?.GetValue<string>(), out var e) ? e : throw new FormatException($"A clip key with unknown easing \"{node}\".");
}
