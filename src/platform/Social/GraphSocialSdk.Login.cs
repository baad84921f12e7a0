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
            _post(() => callback(new LoginResult("sharing to the network is not set up")));
            return;
        }
        if (_loginRunning)
        {
            // One login at a time: the page already open finishes it.
            if (PendingLogin is { } pending)
                _browser.Open(pending.VerificationUri);
            return;
        }
        _loginRunning = true;
        Run(() => DeviceLogin(permissions), result =>
        {
            _loginRunning = false;
            PendingLogin = null;
            callback(result);
        }, e => new LoginResult(e));
    }

    private async Task<LoginResult> DeviceLogin(IReadOnlyList<string> permissions)
    {
        using var codeAnswer = await _http.PostAsync(Endpoint(_settings.AuthBase!, "device/code"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = _settings.AppId,
            ["scope"] = string.Join(",", permissions),
        }), _closing.Token).ConfigureAwait(false);
        using var code = Json(await codeAnswer.Content.ReadAsByteArrayAsync(_closing.Token).ConfigureAwait(false));
        if (!codeAnswer.IsSuccessStatusCode)
            return new LoginResult(OAuthError(code.RootElement) ?? $"HTTP {(int)codeAnswer.StatusCode}");
        if (Str(code.RootElement, "device_code") is not { Length: > 0 } deviceCode
            || Str(code.RootElement, "user_code") is not { Length: > 0 } userCode
            || Str(code.RootElement, "verification_uri") is not { } page || !SocialSettings.IsSafe(page, out _)
            || Num(code.RootElement, "expires_in") is not { } expiresIn || expiresIn <= 0)
            return new LoginResult("unexpected answer to the login request");
        var interval = TimeSpan.FromSeconds(Math.Clamp(Num(code.RootElement, "interval") ?? 5, 0.05, 60));
        var deadline = _now() + TimeSpan.FromSeconds(expiresIn);

        var prompt = new LoginPrompt(userCode, Str(code.RootElement, "verification_uri_complete") is { } complete && SocialSettings.IsSafe(complete, out _) ? complete : page);
        _post(() =>
        {
            PendingLogin = prompt;
            _browser.Open(prompt.VerificationUri);
        });

        while (_now() < deadline)
        {
            await Task.Delay(interval, _closing.Token).ConfigureAwait(false);
            using var answer = await _http.PostAsync(Endpoint(_settings.AuthBase!, "device/token"), new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["grant_type"] = "urn:ietf:params:oauth:grant-type:device_code",
                ["device_code"] = deviceCode,
                ["client_id"] = _settings.AppId,
            }), _closing.Token).ConfigureAwait(false);
            using var doc = Json(await answer.Content.ReadAsByteArrayAsync(_closing.Token).ConfigureAwait(false));
            var root = doc.RootElement;
            if (answer.IsSuccessStatusCode)
            {
                if (Str(root, "access_token") is not { Length: > 0 } token || Num(root, "expires_in") is not { } lifetime || lifetime <= 0)
                    return new LoginResult("unexpected answer from the token endpoint");
                var stored = new StoredToken(token, _now() + TimeSpan.FromSeconds(lifetime));
                await InStore(() => _tokens.Save(stored), "kept").ConfigureAwait(false);
                _post(() => _token = stored);
                _log.Info($"Logged in to the social network; the login is kept in the {_tokens.Kind} store.");
                return new LoginResult("");
            }
            switch (OAuthError(root))
            {
                case "authorization_pending":
                    continue;
                case "slow_down":
                    interval += TimeSpan.FromSeconds(5);
                    continue;
                case { } error:
                    return new LoginResult(error);
                default:
                    return new LoginResult($"HTTP {(int)answer.StatusCode}");
            }
        }
        return new LoginResult("expired_token");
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
            return JsonDocument.Parse("null");
        }
    }

    private static string? OAuthError(JsonElement root) => root.ValueKind == JsonValueKind.Object ? Str(root, "error") : null;

    private static string? Str(JsonElement root, string key) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static double? Num(JsonElement root, string key) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;
}
