using System.Text.Json;

namespace Wishreel.Platform.Social;

public sealed partial class GraphSocialSdk
{
    /// <summary>
    /// The device authorisation flow: ask for a device and user code, show the code and open
    /// the verification page, then poll the token endpoint at the interval the service asks for
    /// until it grants, refuses, or the code expires.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback)
    {
        if (!IsConfigured)
        {
            _post(() => callback(new LoginResult("no social network is configured")));
            return;
        }
        if (_login != null)
        {
            // One login at a time: the page already open finishes it.
            OpenLoginPage();
            return;
        }
        var login = _login = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        Run(() => DeviceLogin(permissions, login.Token), result =>
        {
            if (_login == login)
            {
                _login = null;
                PendingLogin = null;
            }
            login.Dispose();
            callback(result);
        }, e => new LoginResult(e, LoginEnding.NetworkLost));
    }

    public bool LoginRunning => _login != null;

    public void CancelLogin()
    {
        if (_login is not { } login)
            return;
        _login = null;
        PendingLogin = null;
        login.Cancel();
    }

    public bool OpenLoginPage()
    {
        if (PendingLogin is not { } prompt)
            return false;
        bool opened = _browser.Open(prompt.CompleteUri);
        PendingLogin = prompt with { BrowserOpened = opened };
        return opened;
    }

    private async Task<LoginResult> DeviceLogin(IReadOnlyList<string> permissions, CancellationToken cancel)
    {
        try
        {
            return await PollDeviceLogin(permissions, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested && !_closing.IsCancellationRequested)
        {
            return new LoginResult("cancelled", LoginEnding.Cancelled);
        }
    }

    private async Task<LoginResult> PollDeviceLogin(IReadOnlyList<string> permissions, CancellationToken cancel)
    {
        using var codeAnswer = await _http.PostAsync(Endpoint(_settings.AuthBase!, "device/code"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = _settings.AppId,
            ["scope"] = string.Join(",", permissions),
        }), cancel).ConfigureAwait(false);
        using var code = Json(await codeAnswer.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false));
        if (!codeAnswer.IsSuccessStatusCode)
            return new LoginResult(OAuthError(code.RootElement) ?? $"HTTP {(int)codeAnswer.StatusCode}");
        if (Str(code.RootElement, "device_code") is not { Length: > 0 } deviceCode
            || Str(code.RootElement, "user_code") is not { Length: > 0 } userCode
            || Str(code.RootElement, "verification_uri") is not { } page || !SocialSettings.IsSafe(page, out _)
            || Num(code.RootElement, "expires_in") is not { } expiresIn || expiresIn <= 0)
            return new LoginResult("unexpected answer to the login request");
        var interval = TimeSpan.FromSeconds(Math.Clamp(Num(code.RootElement, "interval") ?? 5, 0.05, 60));
        var issued = _now();
        var deadline = issued + TimeSpan.FromSeconds(expiresIn);

        var complete = Str(code.RootElement, "verification_uri_complete") is { } full && SocialSettings.IsSafe(full, out _) ? full : page;
        var prompt = new LoginPrompt(userCode, page, complete, issued, deadline);
        _post(() =>
        {
            if (cancel.IsCancellationRequested)
                return;
            PendingLogin = prompt;
            OpenLoginPage();
        });

        int lost = 0;
        while (_now() < deadline)
        {
            var wait = deadline - _now();
            await Task.Delay(wait < interval ? wait : interval, cancel).ConfigureAwait(false);
            HttpResponseMessage reply;
            try
            {
                reply = await _http.PostAsync(Endpoint(_settings.AuthBase!, "device/token"), new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["grant_type"] = "urn:ietf:params:oauth:grant-type:device_code",
                    ["device_code"] = deviceCode,
                    ["client_id"] = _settings.AppId,
                }), cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancel.IsCancellationRequested)
            {
                // A moment without the network need not undo a code the person may be approving right now.
                if (++lost >= PollsLostAtMost)
                    throw;
                continue;
            }
            lost = 0;
            using var answer = reply;
            using var doc = Json(await answer.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false));
            var root = doc.RootElement;
            if (answer.IsSuccessStatusCode)
            {
                if (Str(root, "access_token") is not { Length: > 0 } token || Num(root, "expires_in") is not { } lifetime || lifetime <= 0)
                    return new LoginResult("unexpected answer from the token endpoint");
                var stored = new StoredToken(token, _now() + TimeSpan.FromSeconds(lifetime));
                await _tokens.SaveAsync(stored, _closing.Token).ConfigureAwait(false);
                _post(() => _token = stored);
                _log.Info($"Logged in to the social network; the login is kept in the {(KeepsLoginAcrossRuns ? _tokens.Kind : "memory, for this run only,")} store.");
                return LoginResult.Approved;
            }
            switch (OAuthError(root))
            {
                case "authorization_pending":
                    continue;
                case "slow_down":
                    interval += SlowDownStep;
                    continue;
                case "access_denied":
                    return new LoginResult("access_denied", LoginEnding.Denied);
                case "expired_token":
                    return new LoginResult("expired_token", LoginEnding.Expired);
                case { } error:
                    return new LoginResult(error);
                default:
                    return new LoginResult($"HTTP {(int)answer.StatusCode}");
            }
        }
        return new LoginResult("expired_token", LoginEnding.Expired);
    }

    /// <summary>The answer as JSON; anything else reads as an empty document, which no shape check passes.</summary>
    private static JsonDocument Json(byte[] bytes)
    {
        try
        {
            return JsonDocument.Parse(bytes);
        }
        catch (JsonException)
        {
            // A root of kind Null makes Str, Num and OAuthError return null, so callers need no
            // separate path for unreadable bodies.
            return JsonDocument.Parse("null");
        }
    }

    private static string? OAuthError(JsonElement root) => root.ValueKind == JsonValueKind.Object ? Str(root, "error") : null;

    /// <summary>
    /// The root's kind is tested first because TryGetProperty throws on anything but an object.
    /// </summary>
    private static string? Str(JsonElement root, string key) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Only a JSON number counts: 900 is read, while "900" in quotes gives null.
    /// </summary>
    private static double? Num(JsonElement root, string key) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;
}
