using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Wishreel.Platform.Analytics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Photos;

namespace Wishreel.Platform.Social;

/// <summary>
/// The social network over HTTP, Graph style: login by the device authorisation flow (the code
/// is shown, the verification page opens in the browser, the token endpoint is polled), Graph
/// requests with the token in the Authorization header, and the share and app-request dialogs
/// opened in the browser, returning to a loopback address with a state that must match.
/// Every answer is checked for its expected shape; the token is kept only in its store.
/// </summary>
public sealed partial class GraphSocialSdk : ISocialSdk, IDisposable
{
    /// <summary>The API level this desktop form stands for in the SDK's start-up rule.</summary>
    public const int DesktopApiLevel = 30;

    public static readonly TimeSpan DialogTimeout = TimeSpan.FromMinutes(10);

    /// <summary>A profile picture larger than this is not a profile picture.</summary>
    public const int MaxPictureBytes = 8 << 20;

    private readonly SocialSettings _settings;
    private readonly ITokenStore _tokens;
    private readonly IUrlOpener _browser;
    private readonly ILog _log;
    private readonly Action<Action> _post;
    private readonly Func<DateTimeOffset> _now;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _closing = new();
    private readonly List<Action> _initWaiting = [];
    private StoredToken? _token;
    private bool _initStarted;
    private CancellationTokenSource? _login;
    private CancellationTokenSource? _dialog;

    /// <param name="post">Runs an action on the main loop; every callback goes through it.</param>
    public GraphSocialSdk(SocialSettings settings, ITokenStore tokens, IUrlOpener browser, ILog log, Action<Action> post,
        HttpMessageHandler? handler = null, Func<DateTimeOffset>? now = null)
    {
        _settings = settings;
        _tokens = tokens;
        _browser = browser;
        _log = log;
        _post = post;
        _now = now ?? (() => DateTimeOffset.UtcNow);
        _http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = TimeSpan.FromSeconds(30);
    }

    /// <summary>Reads profile pictures (any format it reads); the headless form reads PNG.</summary>
    public IPhotoDecoder Photos { get; init; } = new PngPhotoDecoder();

    /// <summary>Where a downloaded picture waits to be decoded.</summary>
    public string ScratchFolder { get; init; } = Path.GetTempPath();

    /// <summary>Where activation and app events are recorded.</summary>
    public IAnalytics? Analytics { get; init; }

    /// <summary>The poll interval's growth when the service asks to slow down (five seconds by the standard).</summary>
    public TimeSpan SlowDownStep { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Polls in a row that may lose the connection before the login counts as cut off.</summary>
    public const int PollsLostAtMost = 3;

    /// <summary>False when the login is kept for this run only (no secret service, or a locked one).</summary>
    public bool KeepsLoginAcrossRuns => _tokens is not SecretOrMemoryTokenStore kept || kept.KeepsAcrossRuns;

    public bool DialogPending => _dialog != null;

    public bool IsConfigured => _settings.IsConfigured;

    public bool IsInitialized { get; private set; }

    /// <summary>Logged in while a token is held and has not expired.</summary>
    public bool IsLoggedIn => _token != null && _token.ExpiresAt > _now();

    /// <summary>The desktop carries no API level of its own, so it gives the level this form supports.</summary>
    public string OperatingSystem { get; init; } = $"{Environment.OSVersion.Platform} API-{DesktopApiLevel} (desktop)";

    public LoginPrompt? PendingLogin { get; private set; }

    public string FallbackAppLink => _settings.FallbackAppLink;

    public string SharePhoto => _settings.SharePhoto;

    /// <summary>
    /// Reads the kept login off the main loop, then reports initialised. Calls made while it reads
    /// are each answered once it is done.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        // The desktop's browser never covers the app's window, so the hide callback is never due.
        if (IsInitialized)
        {
            _post(onInitComplete);
            return;
        }
        _initWaiting.Add(onInitComplete);
        if (_initStarted)
            return;
        _initStarted = true;
        _ = Task.Run(async () =>
        {
            StoredToken? token = null;
            if (IsConfigured)
            {
                token = await _tokens.LoadAsync(_closing.Token).ConfigureAwait(false);
                if (token != null && token.ExpiresAt <= _now())
                {
                    _log.Info("The stored social login has expired.");
                    await _tokens.DeleteAsync(_closing.Token).ConfigureAwait(false);
                    token = null;
                }
            }
            _post(() =>
            {
                _token ??= token;
                IsInitialized = true;
                foreach (var done in _initWaiting)
                    done();
                _initWaiting.Clear();
            });
        });
    }

    public void ActivateApp() => SocialEvents.ActivateApp(Analytics);

    public void LogAppEvent(string name, float value) => SocialEvents.LogAppEvent(Analytics, name, value);

    public void LogOut()
    {
        _token = null;
        CancelLogin();
        _ = Task.Run(() => _tokens.DeleteAsync(_closing.Token));
    }

    public void GraphGet(string path, Action<GraphResult> callback)
    {
        var token = IsLoggedIn ? _token! : null;
        if (token == null)
        {
            _post(() => callback(new GraphResult("not logged in", Empty, null)));
            return;
        }
        Run(() => Get(path, token), answer =>
        {
            var (result, refused) = answer;
            if (refused)
                Forget(token);
            callback(result);
        }, e => (new GraphResult(e, Empty, null), false));
    }

    /// <summary>The answer, and whether the service refused the token itself (401).</summary>
    private async Task<(GraphResult Result, bool Refused)> Get(string path, StoredToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Endpoint(_settings.GraphBase!, path));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.AccessToken);
        using var response = await _http.SendAsync(request, _closing.Token).ConfigureAwait(false);
        var bytes = await response.Content.ReadAsByteArrayAsync(_closing.Token).ConfigureAwait(false);
        bool refused = response.StatusCode == System.Net.HttpStatusCode.Unauthorized;
        if (response.Content.Headers.ContentType?.MediaType is { } type && type.StartsWith("image/", StringComparison.Ordinal))
            return (response.IsSuccessStatusCode ? Picture(bytes) : new GraphResult($"HTTP {(int)response.StatusCode}", Empty, null), refused);
        return (ReadGraph(bytes, (int)response.StatusCode), refused);
    }

    /// <summary>
    /// A kept login the service no longer takes (revoked, or ended on its side) is dropped here
    /// and in its store, so the app says logged out and a new login can replace it.
    /// </summary>
    private void Forget(StoredToken token)
    {
        if (_token != token)
            return;
        _token = null;
        _log.Info("The social network no longer takes the kept login; it is forgotten.");
        _ = Task.Run(() => _tokens.DeleteAsync(_closing.Token));
    }

    /// <summary>A picture answer through the photo decoder, which reads files: the bytes wait in a private scratch file.</summary>
    private GraphResult Picture(byte[] bytes)
    {
        if (bytes.Length > MaxPictureBytes)
            return new GraphResult("the profile picture is too large", Empty, null);
        var path = Path.Combine(ScratchFolder, $"profile-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))}.tmp");
        try
        {
            Directory.CreateDirectory(ScratchFolder);
            File.WriteAllBytes(path, bytes);
            return new GraphResult("", Empty, Photos.Decode(path, 512));
        }
        catch (PhotoDecodeException e)
        {
            return new GraphResult($"the profile picture could not be read: {e.Message}", Empty, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new GraphResult($"the profile picture could not be kept for reading: {e.Message}", Empty, null);
        }
        finally
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    public void GetAppLink(Action<AppLinkResult> callback) => GraphGet($"/{_settings.AppId}?fields=app_link", result =>
    {
        var url = result.ResultDictionary.GetValueOrDefault("app_link", "");
        callback(new AppLinkResult(result.Error.Length == 0 && SocialSettings.IsSafe(url, out _) ? url : ""));
    });

    private static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();

    /// <summary>A Graph answer: a JSON object whose string and number entries are kept; an "error" object gives its message.</summary>
    private static GraphResult ReadGraph(byte[] bytes, int status)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new GraphResult("unexpected answer", Empty, null);
            if (doc.RootElement.TryGetProperty("error", out var error))
                return new GraphResult(error.ValueKind == JsonValueKind.Object && error.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : "error", Empty, null);
            if (status is < 200 or > 299)
                return new GraphResult($"HTTP {status}", Empty, null);
            var values = new Dictionary<string, string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.String)
                    values[p.Name] = p.Value.GetString()!;
                else if (p.Value.ValueKind is JsonValueKind.Number)
                    values[p.Name] = p.Value.GetRawText();
            }
            return new GraphResult("", values, null);
        }
        catch (JsonException)
        {
            return new GraphResult("unexpected answer", Empty, null);
        }
    }

    /// <summary>Runs background work and delivers its result on the main loop; a failure becomes an error result.</summary>
    private void Run<T>(Func<Task<T>> work, Action<T> callback, Func<string, T> failed)
    {
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await work().ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_closing.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException or TokenStoreUnavailableException)
            {
                // Messages of these carry addresses at most, never the token (it travels in a header).
                result = failed(e is TaskCanceledException ? "the service did not answer in time" : e.Message);
            }
            _post(() => callback(result));
        });
    }

    private static Uri Endpoint(Uri root, string path) => new(root.ToString().TrimEnd('/') + "/" + path.TrimStart('/'));

    private static string NewState() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public void Dispose()
    {
        _closing.Cancel();
        _http.Dispose();
    }
}
