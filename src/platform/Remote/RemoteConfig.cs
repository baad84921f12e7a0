using System.Text.Json;
using Wishreel.Platform.Logging;

namespace Wishreel.Platform.Remote;

public enum DependencyStatus
{
    Available,
    UnavailableOther,
}

public enum LastFetchStatus
{
    Pending,
    Success,
    Failure,
}

/// <summary>A value as the service hands it out: text, or nothing when the key is unknown.</summary>
public readonly record struct ConfigValue(string? Value)
{
    public string StringValue => Value ?? "";
    public bool HasValue => Value != null;
}

/// <summary>
/// The remote configuration: a JSON object of string values fetched from one address
/// (http, https or file). Defaults stand until a fetch succeeds and is activated; a fetch with
/// zero cache expiry always asks the server. Every step finishes on the main loop.
/// </summary>
public sealed class RemoteConfig : IDisposable
{
    /// <summary>A document larger than this is not a configuration.</summary>
    public const int MaxDocumentBytes = 256 * 1024;

    /// <summary>A whole fetch, body included, takes at most this long.</summary>
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient _http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly CancellationTokenSource _stop = new();
    private readonly ILog _log;
    private readonly Action<Action> _post;
    private readonly Uri? _address;
    private readonly TimeProvider _clock;
    private Dictionary<string, string> _defaults = [];
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = [];
    private DateTime _fetchedAt = DateTime.MinValue;

    public RemoteConfig(string? address, ILog log, Action<Action> post, TimeProvider? clock = null)
    {
        _log = log;
        _post = post;
        _clock = clock ?? TimeProvider.System;
        if (string.IsNullOrWhiteSpace(address))
            return;
        if (RemoteConfigAddress.TryParse(address, out var uri, out var error))
            _address = uri;
        else
            log.Error(error);
    }

    public Uri? Address => _address;

    /// <summary>A fetch that receives nothing for this long fails.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Whether a content address the configuration hands out may be used. One that came over the
    /// network may only send the app to http or https; a local folder is for configurations the
    /// user points at themselves (a file on this machine).
    /// </summary>
    public bool AllowsContentAddress(Uri address) =>
        address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps || (address.IsFile && _address?.IsFile == true);

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Pending;

    /// <summary>Available when there is an address to fetch from.</summary>
    public RemoteTask<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var task = new RemoteTask<DependencyStatus>(_post);
        task.Complete(_address != null ? DependencyStatus.Available : DependencyStatus.UnavailableOther);
        return task;
    }

    public void SetDefaults(IDictionary<string, string> defaults)
    {
        _defaults = new Dictionary<string, string>(defaults);
    }

    /// <summary>Fetches unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    public RemoteTask<bool> FetchAsync(TimeSpan cacheExpiration)
    {
        var task = new RemoteTask<bool>(_post);
        if (_fetched != null && _clock.GetUtcNow().UtcDateTime - _fetchedAt < cacheExpiration)
        {
            task.Complete(true);
            return task;
        }
        LastFetchStatus = LastFetchStatus.Pending;
        Task.Run(async () =>
        {
            Dictionary<string, string>? values = null;
            try
            {
                values = await FetchDocument().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or JsonException or InvalidDataException or OperationCanceledException or UnauthorizedAccessException or TimeoutException)
            {
                _log.Warning($"The remote configuration could not be fetched from {_address}: {e.Message}");
            }
            _post(() =>
            {
                if (values != null)
                {
                    _fetched = values;
                    _fetchedAt = _clock.GetUtcNow().UtcDateTime;
                }
                LastFetchStatus = values != null ? LastFetchStatus.Success : LastFetchStatus.Failure;
            });
            task.Complete(values != null);
        });
        return task;
    }

    /// <summary>Makes the last fetched values the ones read; true when there were new ones.</summary>
    public bool Activate()
    {
        if (_fetched == null)
            return false;
        _active = _fetched;
        _fetched = null;
        return true;
    }

    public ConfigValue GetValue(string key) =>
        new(_active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : null);

    private async Task<Dictionary<string, string>> FetchDocument()
    {
        if (_address == null)
            throw new InvalidDataException("no remote configuration address");
        var idleFor = IdleTimeout;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        limit.CancelAfter(idleFor < FetchTimeout ? idleFor : FetchTimeout);
        var deadline = DateTime.UtcNow + FetchTimeout;
        byte[] bytes;
        try
        {
            if (_address.IsFile)
            {
                // A device or a growing file reports no honest length, so the read itself is what is bounded.
                await using var file = new FileStream(_address.LocalPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 14, useAsync: true);
                bytes = await ReadLimited(file, limit, idleFor, deadline).ConfigureAwait(false);
            }
            else
            {
                using var response = await _http.GetAsync(_address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    throw new HttpRequestException($"HTTP {(int)response.StatusCode}");
                if (response.Content.Headers.ContentLength > MaxDocumentBytes)
                    throw new InvalidDataException("the configuration document is too large");
                await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
                bytes = await ReadLimited(body, limit, idleFor, deadline).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested && !_stop.IsCancellationRequested)
        {
            throw new TimeoutException("the configuration did not arrive in time");
        }
        var values = new Dictionary<string, string>();
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the configuration document is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
            values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        return values;
    }

    /// <summary>Reads at most one byte past the limit, each chunk within the idle time and all before the deadline.</summary>
    private static async Task<byte[]> ReadLimited(Stream input, CancellationTokenSource limit, TimeSpan idleFor, DateTime deadline)
    {
        using var bytes = new MemoryStream();
        var buffer = new byte[1 << 14];
        int n;
        while ((n = await input.ReadAsync(buffer, limit.Token).ConfigureAwait(false)) > 0)
        {
            bytes.Write(buffer, 0, n);
            if (bytes.Length > MaxDocumentBytes)
                throw new InvalidDataException("the configuration document is too large");
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
                throw new TimeoutException("the configuration did not arrive in time");
            limit.CancelAfter(idleFor < left ? idleFor : left);
        }
        return bytes.ToArray();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _http.Dispose();
    }
}
