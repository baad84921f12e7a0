using System.Text.Json.Serialization;

namespace Wishreel.Platform.Content;

/// <summary>What a bundle holds: written as "index.json" at the root of its archive.</summary>
public sealed record BundleIndex
{
    public const int CurrentFormat = 1;

    [JsonPropertyName("format")] public int Format { get; init; } = CurrentFormat;
    [JsonPropertyName("name")] public required string Name { get; init; }
    [JsonPropertyName("kind")] public string Kind { get; init; } = BundleKinds.Assets;
    [JsonPropertyName("assets")] public List<BundleAssetEntry> Assets { get; init; } = [];
    [JsonPropertyName("scenes")] public List<string> ScenePaths { get; init; } = [];

    /// <summary>SHA-256 over every asset's path and bytes, in index order, lower-case hex.</summary>
    [JsonPropertyName("contentHash")] public string ContentHash { get; init; } = "";

    /// <summary>The sum of the assets' sizes: an archive that unpacks to more is refused.</summary>
    [JsonIgnore] public long ContentSize => Assets.Sum(a => a.Size);
}

/// <summary>One asset: its name (unique per type), its type, its entry path and its unpacked size.</summary>
public sealed record BundleAssetEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("size")] long Size);

public static class BundleKinds
{
    public const string Assets = "assets";
    public const string Scenes = "scenes";
    public const string Manifest = "manifest";
}

/// <summary>Asset types as the index names them.</summary>
public static class AssetTypes
{
    /// <summary>A scene-object document with one root: a prefab, a panel, a thumbnail.</summary>
    public const string SceneObject = "sceneobject";

    /// <summary>A scene-object document with any number of roots, loadable by name.</summary>
    public const string Scene = "scene";

    public const string Texture = "texture";
    public const string Audio = "audio";
    public const string Manifest = "manifest";
    public const string Text = "text";
}
