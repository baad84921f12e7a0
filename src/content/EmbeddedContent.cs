using Wishreel.Content.Build;
using Wishreel.Content.Server;
using Wishreel.Platform.Logging;

namespace Wishreel.Content;

/// <summary>
/// The default run's content: content/ built once per version into the shared build beside the
/// checkout (or, with no sources, what an earlier run built into the data folder's "content-build"),
/// served on a free loopback port in this process, and the remote configuration address to point
/// the app at.
/// </summary>
public static class EmbeddedContent
{
    public const string BuildFolderName = "content-build";

    public const string SourcesVariable = "WISHREEL_CONTENT_SOURCES";

    /// <summary>The content/ sources the entry script names; unset means serve what was built before.</summary>
    public static string? FindSources() =>
        Environment.GetEnvironmentVariable(SourcesVariable) is { Length: > 0 } set && Directory.Exists(set) ? set : null;

    /// <summary>True when there are sources to build or a build to serve.</summary>
    public static bool HasContent(string dataFolder) =>
        FindSources() != null || File.Exists(Path.Combine(dataFolder, BuildFolderName, ContentServer.BundlesPath, ContentBuilder.ManifestBundle));

    /// <summary>Builds if needed and starts serving; the server lives until the returned handle is disposed.</summary>
    /// <param name="progress">Told how far the build is, when there is one to make.</param>
    /// <param name="mayBuild">A build, when one is needed, starts once this is done.</param>
    public static async Task<(string RemoteConfigAddress, IAsyncDisposable Server)> StartAsync(string dataFolder, ILog log, string? sources = null, int port = 0,
        Action<BuildProgress>? progress = null, CancellationToken stop = default, Task? mayBuild = null)
    {
        var output = Path.Combine(dataFolder, BuildFolderName);
        sources ??= FindSources();
        if (sources != null)
        {
            if (SharedBuild.IsBuilt(sources))
                output = SharedBuild.Ensure(sources, log);
            else
            {
                // A build waits for the window's first frame, so the two do not share the cores at start.
                if (mayBuild != null)
                    await mayBuild.WaitAsync(stop).ConfigureAwait(false);
                output = await BuildProcess.RunAsync(sources, log, progress, stop).ConfigureAwait(false) ?? SharedBuild.Ensure(sources, log, progress);
            }
        }
        else if (!Directory.Exists(Path.Combine(output, ContentServer.BundlesPath)))
            log.Warning("No content sources were found and nothing was built before; the catalogue will be empty.");
        var server = await ContentServer.StartAsync(output, port).ConfigureAwait(false);
        log.Info($"Content served at {server.Address}");
        return (server.ConfigAddress, server);
    }
}
