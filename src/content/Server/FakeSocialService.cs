using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Rendering;

namespace Wishreel.Content.Server;

/// <summary>How the fake social network answers; tests and `content serve --fake-social` flip these.</summary>
public sealed class FakeSocialSwitches
{
    /// <summary>
    /// "approve" (the verification page approves), "deny", "error", "pending" (the page approves
    /// nothing, so the code runs out), "slow_down" (the first poll is told to slow down, then as
    /// approve), "cut" (polls of the token endpoint lose their connection) or "blip" (the first two
    /// polls of a code lose it, then as approve).
    /// </summary>
    public string Login { get; set; } = "approve";

    /// <summary>Seconds a device code lasts.</summary>
    public int ExpiresIn { get; set; } = 300;

    /// <summary>For share and app-request dialogs: "success", "cancel", "error" or "empty".</summary>
    public string Dialog { get; set; } = "success";

    public bool ProfileError { get; set; }

    /// <summary>The picture request answers without a picture.</summary>
    public bool NoPicture { get; set; }

    /// <summary>A picture to answer with in place of the drawn PNG: its bytes and content type.</summary>
    public (byte[] Bytes, string ContentType)? Picture { get; set; }

    public bool EmptyAppLink { get; set; }

    /// <summary>Seconds the profile's name and picture answers wait, so the app link's answer comes first.</summary>
    public double ProfileDelaySeconds { get; set; }

    public string FirstName { get; set; } = "Anna";

    public string AppLink { get; set; } = "https://wishreel.app/a/fake";

    /// <summary>Seconds between polls the device flow asks for.</summary>
    public double Interval { get; set; } = 0.05;

    public int TokenLifetimeSeconds { get; set; } = 3600;

    public const string Approve = "approve";

    /// <summary>The endings a person can ask of the stand-in's login when trying it in the app.</summary>
    public static readonly string[] LoginModes = [Approve, "deny", "expire", "cut", "slow_down"];

    /// <summary>Sets the login's switches for one of <see cref="LoginModes"/>; "expire" gives codes of 20 s that nothing approves.</summary>
    public void TryLogin(string mode)
    {
        (Login, ExpiresIn) = mode == "expire" ? ("pending", 20) : (mode, ExpiresIn);
        // Polls as a real service asks for them, so a person sees the card before the ending.
        Interval = 1;
    }
}

/// <summary>
/// A stand-in for the social network on loopback, for tests and for trying sharing by hand:
/// the device authorisation flow (its verification page approves the waiting code), the
/// profile, picture and app-link requests, and the share and app-request dialogs, which send
/// the browser straight back to the app's return address with the switched outcome.
/// </summary>
public sealed class FakeSocialService
{
    public const string Prefix = "/social";
    public const string AppId = "wishreel-fake";

    private readonly ConcurrentDictionary<string, string> _codes = new(); // device code -> user code
    private readonly ConcurrentDictionary<string, string> _approved = new(); // device code -> "approved" | "denied"
    private readonly ConcurrentDictionary<string, bool> _tokens = new();
    private readonly ConcurrentDictionary<string, bool> _slowedDown = new();
    private readonly ConcurrentDictionary<string, int> _blips = new();
    private readonly ConcurrentQueue<string> _dialogs = new();

    public FakeSocialSwitches Switches { get; } = new();

    /// <summary>Takes a token as if handed out earlier: a login kept from another run.</summary>
    public void Accept(string token) => _tokens[token] = true;

    /// <summary>The access tokens handed out so far.</summary>
    public IReadOnlyCollection<string> IssuedTokens => _tokens.Keys.ToList();

    /// <summary>The dialog addresses the browser opened, in order (share and app-request items included).</summary>
    public IReadOnlyCollection<string> Dialogs => _dialogs;

    /// <summary>The social.json that points the app at this service under a server's root.</summary>
    public static string SettingsJson(Uri root)
    {
        var b = root.ToString().TrimEnd('/') + Prefix;
        return $$"""{"appId": "{{AppId}}", "graphBase": "{{b}}/graph", "authBase": "{{b}}/auth", "dialogBase": "{{b}}"}""";
    }

    /// <summary>The settings that point the app at this service under a server's root.</summary>
    public static Wishreel.Platform.Social.SocialSettings Settings(Uri root)
    {
        var b = root.ToString().TrimEnd('/') + Prefix;
        return new()
        {
            AppId = AppId,
            GraphBase = new Uri(b + "/graph"),
            AuthBase = new Uri(b + "/auth"),
            DialogBase = new Uri(b),
        };
    }

    /// <summary>Serves the fake alone on 127.0.0.1 (a free port for 0).</summary>
    public async Task<WebApplication> StartAsync(int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        Map(app);
        await app.StartAsync().ConfigureAwait(false);
        return app;
    }

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapPost(Prefix + "/auth/device/code", async (HttpContext http) =>
        {
            var form = await ReadForm(http).ConfigureAwait(false);
            if (form["client_id"] != AppId)
                return Results.Json(new { error = "invalid_client" }, statusCode: 400);
            var device = Secret();
            var user = Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).Insert(4, "-");
            _codes[device] = user;
            var page = $"{http.Request.Scheme}://{http.Request.Host}{Prefix}/device";
            return Results.Json(new Dictionary<string, object>
            {
                ["device_code"] = device,
                ["user_code"] = user,
                ["verification_uri"] = page,
                ["verification_uri_complete"] = page + "?user_code=" + Uri.EscapeDataString(user),
                ["expires_in"] = Switches.ExpiresIn,
                ["interval"] = Switches.Interval,
            });
        });

        app.MapGet(Prefix + "/device", (string? user_code) =>
        {
            var device = _codes.FirstOrDefault(p => p.Value == user_code).Key;
            if (device == null)
                return Results.Content("<p>Unknown code.</p>", "text/html", statusCode: 404);
            if (Switches.Login == "pending")
                return Results.Content("<p>Waiting.</p>", "text/html");
            _approved[device] = Switches.Login == "deny" ? "denied" : "approved";
            return Results.Content("<p>Wishreel is connected. You can close this page.</p>", "text/html");
        });

        app.MapPost(Prefix + "/auth/device/token", async (HttpContext http) =>
        {
            var form = await ReadForm(http).ConfigureAwait(false);
            var device = form["device_code"].ToString();
            if (form["client_id"] != AppId || !_codes.ContainsKey(device))
                return Results.Json(new { error = "invalid_grant" }, statusCode: 400);
            if (Switches.Login == "error")
                return Results.Json(new { error = "server_error" }, statusCode: 400);
            if (Switches.Login == "cut" || (Switches.Login == "blip" && _blips.AddOrUpdate(device, 1, (_, n) => n + 1) <= 2))
            {
                http.Abort();
                return Results.Empty;
            }
            if (Switches.Login == "slow_down" && _slowedDown.TryAdd(device, true))
                return Results.Json(new { error = "slow_down" }, statusCode: 400);
            if (!_approved.TryGetValue(device, out var state))
                return Results.Json(new { error = "authorization_pending" }, statusCode: 400);
            _codes.TryRemove(device, out _);
            if (state == "denied")
                return Results.Json(new { error = "access_denied" }, statusCode: 400);
            var token = Secret();
            _tokens[token] = true;
            return Results.Json(new { access_token = token, token_type = "bearer", expires_in = Switches.TokenLifetimeSeconds });
        });

        app.MapGet(Prefix + "/graph/me", async (HttpContext http) =>
        {
            await ProfileDelay(http);
            return !Authorised(http) ? Unauthorised()
                : Switches.ProfileError ? Results.Json(new { error = new { message = "The profile is not available", code = 2 } }, statusCode: 500)
                : Results.Json(new { first_name = Switches.FirstName, id = "1001" });
        });

        app.MapGet(Prefix + "/graph/me/picture", async (HttpContext http) =>
        {
            await ProfileDelay(http);
            return !Authorised(http) ? Unauthorised()
                : Switches.NoPicture ? Results.Json(new { data = new { is_silhouette = true } })
                : Switches.Picture is { } picture ? Results.Bytes(picture.Bytes, picture.ContentType)
                : Results.Bytes(Picture(), "image/png");
        });

        app.MapGet(Prefix + "/graph/{app}", (HttpContext http, string app) =>
            !Authorised(http) ? Unauthorised()
            : app != AppId ? Results.Json(new { error = new { message = "Unknown app" } }, statusCode: 404)
            : Results.Json(new { app_link = Switches.EmptyAppLink ? "" : Switches.AppLink }));

        app.MapGet(Prefix + "/dialog/{name}", (HttpContext http, string name) =>
        {
            var q = http.Request.Query;
            if (q["app_id"] != AppId || !Uri.TryCreate(q["redirect_uri"], UriKind.Absolute, out var back) || !back.IsLoopback || back.Scheme != "http")
                return Results.Content("<p>Bad dialog request.</p>", "text/html", statusCode: 400);
            _dialogs.Enqueue(http.Request.Path + http.Request.QueryString);
            var outcome = Switches.Dialog switch
            {
                "cancel" => "&error_code=4201&error_message=User+canceled+the+Dialog+flow",
                "error" => "&error_code=100&error_message=Invalid+parameter",
                "empty" => "",
                _ => name == "apprequests" ? "&request=778899&to%5B0%5D=1002" : "&post_id=1001_5566",
            };
            return Results.Redirect($"{back}?state={Uri.EscapeDataString(q["state"].ToString())}{outcome}");
        });
    }

    /// <summary>The content server takes no request bodies by default; these small forms are the exception.</summary>
    private static Task<IFormCollection> ReadForm(HttpContext http)
    {
        if (http.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = 64 * 1024;
        return http.Request.ReadFormAsync();
    }

    private bool Authorised(HttpContext http) =>
        http.Request.Headers.Authorization.ToString() is var header && header.StartsWith("Bearer ", StringComparison.Ordinal) && _tokens.ContainsKey(header[7..]);

    /// <summary>Holds a profile answer back by <see cref="FakeSocialSwitches.ProfileDelaySeconds"/>.</summary>
    private async Task ProfileDelay(HttpContext http)
    {
        if (Switches.ProfileDelaySeconds > 0)
            await Task.Delay(TimeSpan.FromSeconds(Switches.ProfileDelaySeconds), http.RequestAborted).ContinueWith(_ => { });
    }

    private static IResult Unauthorised() => Results.Json(new { error = new { message = "Invalid OAuth access token", code = 190 } }, statusCode: 401);

    private static string Secret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));

    /// <summary>A 128 x 128 portrait: a lilac disc on coral.</summary>
    private static byte[] Picture()
    {
        var t = new Texture2D(128, 128);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                bool head = (x - 64) * (x - 64) + (y - 50) * (y - 50) < 26 * 26 || (y > 84 && (x - 64) * (x - 64) + (y - 128) * (y - 128) < 48 * 48);
                int i = (y * 128 + x) * 4;
                (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = head ? ((byte)0xF6, (byte)0xF3, (byte)0xFF, (byte)255) : ((byte)0xFF, (byte)0x8A, (byte)0x7A, (byte)255);
            }
        }
        return PngEncoder.Encode(t);
    }
}
