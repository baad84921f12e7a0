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
        var folder = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var serving = Task.Run(() => ContentServer.StartAsync(folder.Task, port));
        try
        {
            folder.SetResult(await OutputAsync(dataFolder, log, sources ?? FindSources(), progress, stop, mayBuild).ConfigureAwait(false));
        }
        catch (Exception e)
        {
            folder.TrySetException(e);
            await StopAsync(serving).ConfigureAwait(false);
            throw;
        }
        var server = await serving.ConfigureAwait(false);
        log.Info($"Content served at {server.Address}");
        return (server.ConfigAddress, server);
    }

    /// <summary>Stops a server started for content that could not be prepared; that failure is the one to report.</summary>
    private static async Task StopAsync(Task<ContentServer> serving)
    {
        try
        {
            await (await serving.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
        }
    }

    /// <summary>The folder of built content to serve, building it first when the sources have changed.</summary>
    private static async Task<string> OutputAsync(string dataFolder, ILog log, string? sources, Action<BuildProgress>? progress, CancellationToken stop, Task? mayBuild)
    {
        var output = Path.Combine(dataFolder, BuildFolderName);
        if (sources != null)
        {
            if (SharedBuild.IsBuilt(sources))
                return SharedBuild.Ensure(sources, log);
            // A build waits for the window's first frame, so the two do not share the cores at start.
            if (mayBuild != null)
                await mayBuild.WaitAsync(stop).ConfigureAwait(false);
            return await BuildProcess.RunAsync(sources, log, progress, stop).ConfigureAwait(false) ?? SharedBuild.Ensure(sources, log, progress);
        }
        if (!Directory.Exists(Path.Combine(output, ContentServer.BundlesPath)))
            log.Warning("No content sources were found and nothing was built before; the catalogue will be empty.");
        return output;
    }
}
