using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Wishreel.Platform.Social;

/// <summary>
/// The browser's side of a share or app-request dialog, on a one-time listener on 127.0.0.1. The
/// browser first opens a small page of ours that opens the dialog in a new tab and, while it is
/// open, tells us every few seconds that it still is; the dialog returns to our address with the
/// expected state. Requests with another state are refused, so no other page can forge a result.
/// A page that stops telling (its tab closed) or a dialog tab that is closed ends the wait.
/// </summary>
public sealed class DialogReturn : IDisposable
{
    private const int BeatSeconds = 3;

    private readonly HttpListener _listener = new();
    private readonly string _state;
    private string _target = "";

    public DialogReturn(string state)
    {
        _state = state;
        // Take a free port from the system, then listen on it; retry when another program grabs it first.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            try
            {
                _listener.Prefixes.Clear();
                _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                _listener.Start();
                Address = new Uri($"http://127.0.0.1:{port}/return");
                Root = new Uri($"http://127.0.0.1:{port}/");
                return;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
    }

    /// <summary>Where the dialog returns to.</summary>
    public Uri Address { get; }

    private Uri Root { get; }

    /// <summary>The address the browser opens: our page, which opens <paramref name="dialog"/>.</summary>
    public string PageFor(string dialog)
    {
        _target = dialog;
        return new Uri(Root, "go?state=" + Uri.EscapeDataString(_state)).ToString();
    }

    /// <summary>
    /// The query of the returning request, or null when none came: no browser within
    /// <paramref name="silence"/>, the page's tab gone quiet that long, its dialog tab closed, the
    /// whole <paramref name="timeout"/> passed, or <paramref name="cancel"/>.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>?> WaitAsync(TimeSpan timeout, TimeSpan silence, CancellationToken cancel)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(timeout);
        using var stop = timer.Token.Register(() => _listener.Stop());
        var lastHeard = DateTime.UtcNow;
        var quietLimit = silence;
        Task<HttpListenerContext>? next = null;
        while (!timer.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                next ??= _listener.GetContextAsync();
                var check = TimeSpan.FromSeconds(Math.Min(1, Math.Max(0.05, silence.TotalSeconds / 4)));
                if (await Task.WhenAny(next, Task.Delay(check, timer.Token)).ConfigureAwait(false) != next)
                {
                    if (DateTime.UtcNow - lastHeard > quietLimit)
                        return null;
                    continue;
                }
                context = await next.ConfigureAwait(false);
                next = null;
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
            {
                return null;
            }
            var query = context.Request.QueryString;
            var path = context.Request.Url?.AbsolutePath;
            bool ours = query["state"] == _state;
            if (ours && path == "/go")
            {
                lastHeard = DateTime.UtcNow;
                await Answer(context.Response, 200, Page()).ConfigureAwait(false);
                continue;
            }
            if (ours && path == "/alive")
            {
                lastHeard = DateTime.UtcNow;
                // The page could not open a tab and went to the dialog itself: no more word will come from it.
                if (query["long"] == "1")
                    quietLimit = timeout;
                await Answer(context.Response, 204, "").ConfigureAwait(false);
                continue;
            }
            ours &= path == "/return";
            await Answer(context.Response, ours ? 200 : 400, ours
                ? "<!doctype html><meta charset=utf-8><title>Wishreel</title><p style=\"font-family:sans-serif\">Done. You can close this window and go back to Wishreel.</p>"
                : "<!doctype html><meta charset=utf-8><title>Wishreel</title><p>This link is not for this window.</p>").ConfigureAwait(false);
            if (!ours)
                continue;
            var values = new Dictionary<string, string>();
            foreach (var key in query.AllKeys)
            {
                if (key != null && key != "state")
                    values[key] = query[key] ?? "";
            }
            return values;
        }
        return null;
    }

    /// <summary>Our page: Continue opens the dialog in a new tab; while both are open it says so every few seconds.</summary>
    private string Page()
    {
        var target = JsonSerializer.Serialize(_target);
        var state = JsonSerializer.Serialize(_state);
        var href = WebUtility.HtmlEncode(_target);
        return $$"""
            <!doctype html><meta charset=utf-8><meta name=viewport content="width=device-width"><title>Wishreel</title>
            <body style="font-family:sans-serif;text-align:center;padding:3em 1em;color:#1E1B2E;background:#F6F3FF">
            <h1 style="font-size:1.6em">Share from Wishreel</h1>
            <p><a id="go" href="{{href}}" style="display:inline-block;padding:.8em 2em;border-radius:2em;background:#FF5A6E;color:#fff;text-decoration:none;font-weight:bold">Continue</a></p>
            <p style="color:#5B5670">Keep this tab open until you are done. Closing it cancels the share.</p>
            <script>
            const target = {{target}}, state = {{state}};
            let dialog = null;
            const tell = (what) => fetch(what + "?state=" + encodeURIComponent(state) + "&t=" + Date.now()).catch(() => {});
            const beat = setInterval(() => {
              if (dialog && dialog.closed) { clearInterval(beat); fetch("/return?state=" + encodeURIComponent(state) + "&cancelled=1").catch(() => {}); return; }
              tell("/alive");
            }, {{BeatSeconds * 1000}});
            document.getElementById("go").addEventListener("click", (e) => {
              e.preventDefault();
              dialog = window.open(target, "_blank");
              if (!dialog) fetch("/alive?long=1&state=" + encodeURIComponent(state)).finally(() => location.href = target);
            });
            </script>
            """;
    }

    private static async Task Answer(HttpListenerResponse response, int status, string html)
    {
        response.StatusCode = status;
        response.ContentType = "text/html; charset=utf-8";
        response.Headers["Cache-Control"] = "no-store";
        var body = Encoding.UTF8.GetBytes(html);
        try
        {
            if (body.Length > 0)
                await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose() => _listener.Close();
}
