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

    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly ILog _log;
    private readonly Action<Action> _post;
    private readonly Uri? _address;
    private Dictionary<string, string> _defaults = [];
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = [];
    private DateTime _fetchedAt = DateTime.MinValue;

    public RemoteConfig(string? address, ILog log, Action<Action> post)
    {
        _log = log;
        _post = post;
        if (string.IsNullOrWhiteSpace(address))
            return;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.IsFile))
            _address = uri;
        else
            log.Error($"The remote configuration address \"{address}\" was refused: only http, https and file addresses are used.");
    }

    public Uri? Address => _address;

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
        if (_fetched != null && DateTime.UtcNow - _fetchedAt < cacheExpiration)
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
            catch (Exception e) when (e is HttpRequestException or IOException or JsonException or InvalidDataException or TaskCanceledException or UnauthorizedAccessException)
            {
                _log.Warning($"The remote configuration could not be fetched from {_address}: {e.Message}");
            }
            _post(() =>
            {
                if (values != null)
                {
                    _fetched = values;
                    _fetchedAt = DateTime.UtcNow;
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
        byte[] bytes;
        if (_address.IsFile)
        {
            var info = new FileInfo(_address.LocalPath);
            if (info.Exists && info.Length > MaxDocumentBytes)
                throw new InvalidDataException("the configuration document is too large");
            bytes = await File.ReadAllBytesAsync(_address.LocalPath).ConfigureAwait(false);
        }
        else
        {
            using var response = await _http.GetAsync(_address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxDocumentBytes)
                throw new InvalidDataException("the configuration document is too large");
            bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        if (bytes.Length > MaxDocumentBytes)
            throw new InvalidDataException("the configuration document is too large");
        var values = new Dictionary<string, string>();
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the configuration document is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
            values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        return values;
    }

    public void Dispose() => _http.Dispose();
}
