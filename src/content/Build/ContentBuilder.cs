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
        string Emit(BundleWriter bundle)
        {
            bundle.WriteFile(Path.Combine(BundlesFolder, bundle.Name));
            log.Info($"built {bundle.Name}");
            return bundle.Name;
        }

        // The bundles do not depend on one another: the music renders beside the pictures, and the
        // themes build over the cores. Names are kept in their usual order for the manifest.
        var music = Task.Run(() => Emit(new MusicBuilder(Path.Combine(sources, "music"), log).Build("audiobundle")));
        var pages = Task.Run(() =>
            new[] { Emit(TutorialBuilder.Build(Path.Combine(sources, "tutorial"), "canvhowtouse")) }
                .Concat(ThumbnailBuilder.Build(Path.Combine(sources, "thumbnails"), Path.Combine(sources, "themes")).Select(Emit).ToList())
                .ToList());
        var themeFiles = ThemeBundles.Files(Path.Combine(sources, "themes")).ToArray();
        var themes = new string[themeFiles.Length];
        Exception? failure = null;
        try
        {
            Parallel.For(0, themeFiles.Length, i => themes[i] = Emit(ThemeBundles.Build(themeFiles[i], ThemeReader.Read(themeFiles[i]))));
        }
        catch (AggregateException e)
        {
            failure = e.Flatten().InnerExceptions[0];
        }
        // Nothing is left writing into the folder when a failure is reported.
        try
        {
            Task.WaitAll(music, pages);
        }
        catch (AggregateException e)
        {
            failure ??= e.Flatten().InnerExceptions[0];
        }
        if (failure != null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        var built = new List<string> { music.Result, pages.Result[0] };
        built.AddRange(themes);
        built.AddRange(pages.Result.Skip(1));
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
