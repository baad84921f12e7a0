using Wishreel.Platform.Content;

namespace Wishreel.Content.Build;

/// <summary>The catalogue manifest: every bundle in the folder, in build order, with its file's hash and size.</summary>
public static class ManifestBuilder
{
    public static BundleWriter Build(string name, string bundlesFolder, IEnumerable<string> bundles)
    {
        var manifest = new AssetBundleManifest
        {
            Bundles = bundles.Select(b =>
            {
                var path = Path.Combine(bundlesFolder, b);
                return new ManifestEntry(b, ContentHash.OfFile(path), new FileInfo(path).Length);
            }).ToList(),
        };
        return new BundleWriter(name, BundleKinds.Manifest).Add(AssetBundleManifest.AssetName, AssetTypes.Manifest, manifest.ToBytes());
    }
}
