using Wishreel.Content.Music;
using Wishreel.Content.Pictures;
using Wishreel.Content.Server;
using Wishreel.Content.Themes;
using Wishreel.Platform.Content;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Remote;

namespace Wishreel.Content.Build;

/// <summary>
/// Builds content/ into a served folder: the music bundle, the tutorial bundle, the theme
/// bundles, the seven thumbnail bundles, the catalogue manifest over all of them, and the remote configuration.
/// Skipped when the sources and the tool are unchanged since the last build into that folder.
/// </summary>
public sealed class ContentBuilder(string sources, string output, ILog log)
{
    /// <summary>The manifest bundle's name on the server; the catalogue check asks for it.</summary>
    public const string ManifestBundle = "catalogue";

    public string? BundleBase { get; init; }
    public int ScrambleOffset { get; init; } = ContentAddressScramble.DefaultOffset;

    public string BundlesFolder => Path.Combine(output, ContentServer.BundlesPath);

    /// <summary>True when it built; false when the output was already current.</summary>
    public bool Build(bool force = false)
    {
        var stamp = SourceStamp.Compute(sources, $"{BundleBase}|{ScrambleOffset}");
        if (!force && SourceStamp.IsCurrent(output, stamp) && File.Exists(Path.Combine(BundlesFolder, ManifestBundle)))
        {
            log.Info($"Content in {output} is current.");
            return false;
        }
        Directory.CreateDirectory(BundlesFolder);
        var built = new List<string>();
        void Emit(BundleWriter bundle)
        {
            bundle.WriteFile(Path.Combine(BundlesFolder, bundle.Name));
            built.Add(bundle.Name);
            log.Info($"built {bundle.Name}");
        }

        Emit(new MusicBuilder(Path.Combine(sources, "music"), log).Build("audiobundle"));
        Emit(TutorialBuilder.Build(Path.Combine(sources, "tutorial"), "canvhowtouse"));
        foreach (var bundle in ThemeBundles.Build(Path.Combine(sources, "themes")))
            Emit(bundle);
        foreach (var bundle in ThumbnailBuilder.Build(Path.Combine(sources, "thumbnails"), Path.Combine(sources, "themes")))
            Emit(bundle);
        foreach (var extra in Directory.Exists(BundlesFolder) ? Directory.GetFiles(BundlesFolder) : [])
        {
            var name = Path.GetFileName(extra);
            if (!built.Contains(name) && name != ManifestBundle && !name.Contains(".tmp"))
                built.Add(name);
        }
        Emit(ManifestBuilder.Build(ManifestBundle, BundlesFolder, built));
        RemoteConfigFile.Write(output, BundleBase, ScrambleOffset);
        SourceStamp.Write(output, stamp);
        return true;
    }
}
