using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;

namespace Wishreel.Content;

/// <summary>
/// The desktop's content at start-up: the remote configuration address the command line
/// settled on, or else the embedded default, content/ built and served on loopback by this
/// process.
/// </summary>
public sealed class ContentHost : IDisposable
{
    private readonly IAsyncDisposable? _server;

    private ContentHost(string address, IAsyncDisposable? server)
    {
        RemoteConfigAddress = address;
        _server = server;
    }

    public string RemoteConfigAddress { get; }

    /// <summary>True when this process serves the content itself.</summary>
    public bool IsEmbedded => _server != null;

    /// <summary>Where reachability is checked: the configuration's host, for http(s) addresses.</summary>
    public Uri? ReachabilityTarget =>
        Uri.TryCreate(RemoteConfigAddress, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;

    public static ContentHost Start(string dataFolder, Uri? remoteConfig, ILog log)
    {
        if (remoteConfig != null)
        {
            log.Info($"Remote configuration from {remoteConfig}");
            return new ContentHost(remoteConfig.AbsoluteUri, null);
        }
        if (!EmbeddedContent.HasContent(dataFolder))
        {
            log.Warning("No content to serve: no remote configuration address was set and content/ was neither named nor built.");
            return new ContentHost("", null);
        }
        var address = EmbeddedContent.Start(dataFolder, log, out var server);
        return new ContentHost(address, server);
    }

    public void Dispose()
    {
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
