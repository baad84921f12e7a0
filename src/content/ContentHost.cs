using Wishreel.Content.Build;
using Wishreel.Platform.Logging;

namespace Wishreel.Content;

/// <summary>
/// The desktop's content at start-up: the remote configuration address the command line
/// settled on, or else the embedded default, content/ built and served on loopback by this
/// process. The build and the server start in the background, so the window can show how far
/// they are.
/// </summary>
public sealed class ContentHost : IDisposable
{
    private readonly object _gate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource _mayBuild = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _starting;
    private IAsyncDisposable? _server;
    private BuildProgress? _building;
    private bool _disposed;

    private ContentHost(string address)
    {
        RemoteConfigAddress = address;
        _starting = Task.CompletedTask;
    }

    private ContentHost(string dataFolder, ILog log)
    {
        _starting = Task.Run(async () =>
        {
            try
            {
                var (address, server) = await EmbeddedContent.StartAsync(dataFolder, log, progress: p =>
                {
                    lock (_gate)
                        _building = p;
                }, stop: _stop.Token, mayBuild: _mayBuild.Task).ConfigureAwait(false);
                bool keep;
                lock (_gate)
                {
                    keep = !_disposed;
                    if (keep)
                    {
                        _server = server;
                        RemoteConfigAddress = address;
                    }
                }
                if (!keep)
                    await server.DisposeAsync().ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Failure = FailurePrefix + e.Message;
                log.Error(Failure);
                Console.Error.WriteLine("wishreel: " + Failure);
            }
            finally
            {
                lock (_gate)
                    _building = null;
            }
        });
    }

    /// <summary>Where the app reads its remote configuration; empty until <see cref="IsReady"/>, or when there is no content.</summary>
    public string RemoteConfigAddress { get; private set; } = "";

    /// <summary>True once the content is built and served, or has failed to be.</summary>
    public bool IsReady => _starting.IsCompleted;

    public const string FailurePrefix = "The themes could not be prepared: ";

    /// <summary>Why the content could not be prepared, when it could not.</summary>
    public string? Failure { get; private set; }

    /// <summary>The build's progress while content is being built; null otherwise.</summary>
    public BuildProgress? Building
    {
        get
        {
            lock (_gate)
                return _building;
        }
    }

    /// <summary>True when this process serves the content itself.</summary>
    public bool IsEmbedded => _server != null;

    /// <summary>Where reachability is checked: the configuration's host, for http(s) addresses.</summary>
    public Uri? ReachabilityTarget =>
        Uri.TryCreate(RemoteConfigAddress, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;

    /// <summary>Lets a build that is needed start; the window calls it once its first frame is up.</summary>
    public void MayBuild() => _mayBuild.TrySetResult();

    /// <summary>Starts getting the content ready and returns at once; a build waits for <see cref="MayBuild"/>.</summary>
    public static ContentHost Begin(string dataFolder, Uri? remoteConfig, ILog log)
    {
        if (remoteConfig != null)
        {
            log.Info($"Remote configuration from {remoteConfig}");
            return new ContentHost(remoteConfig.AbsoluteUri);
        }
        if (!EmbeddedContent.HasContent(dataFolder))
        {
            log.Warning("No content to serve: no remote configuration address was set and content/ was neither named nor built.");
            return new ContentHost("");
        }
        return new ContentHost(dataFolder, log);
    }

    /// <summary>Gets the content ready before it returns.</summary>
    public static ContentHost Start(string dataFolder, Uri? remoteConfig, ILog log)
    {
        var host = Begin(dataFolder, remoteConfig, log);
        host.MayBuild();
        return host.Wait();
    }

    public ContentHost Wait()
    {
        _starting.GetAwaiter().GetResult();
        return this;
    }

    public void Dispose()
    {
        IAsyncDisposable? server;
        lock (_gate)
        {
            _disposed = true;
            _stop.Cancel();
            server = _server;
            _server = null;
        }
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
