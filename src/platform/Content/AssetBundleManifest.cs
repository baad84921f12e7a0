using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wishreel.Platform.Content;

/// <summary>
/// The catalogue's list of every bundle on the server, in build order, with each bundle file's
/// SHA-256 and size so the cache can check what it receives. It travels as the asset
/// "AssetBundleManifest" of the manifest bundle.
/// </summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    [JsonPropertyName("bundles")] public List<ManifestEntry> Bundles { get; init; } = [];

    public string[] GetAllAssetBundles() => Bundles.Select(b => b.Name).ToArray();

    public ManifestEntry? Find(string name) => Bundles.FirstOrDefault(b => b.Name == name);

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, Json);

    public static AssetBundleManifest Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var m = JsonSerializer.Deserialize<AssetBundleManifest>(json) ?? throw new BundleException("An empty manifest.");
            if (m.Bundles.Any(b => string.IsNullOrEmpty(b.Name) || b.Size < 0))
                throw new BundleException("The manifest lists a bundle without a name or with a negative size.");
            return m;
        }
        catch (JsonException e)
        {
            throw new BundleException($"The manifest is not valid: {e.Message}", e);
        }
    }
}

public sealed record ManifestEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("hash")] string Hash,
    [property: JsonPropertyName("size")] long Size);
