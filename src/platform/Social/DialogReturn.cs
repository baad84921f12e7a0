using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wishreel.Platform.Social;

/// <summary>
/// The address a browser dialog returns to: a one-time listener on 127.0.0.1 that takes the
/// first request carrying the expected state and answers the browser with a short page.
/// Requests with another state are refused, so no other page can forge a dialog's result.
/// </summary>
public sealed class DialogReturn : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _state;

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
                return;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
    }

    public Uri Address { get; }

    /// <summary>The query of the returning request, or null when none came in time.</summary>
    public async Task<IReadOnlyDictionary<string, string>?> WaitAsync(TimeSpan timeout, CancellationToken cancel)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(timeout);
        using var stop = timer.Token.Register(() => _listener.Stop());
        while (!timer.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return null;
            }
            var query = context.Request.QueryString;
            bool ours = context.Request.Url?.AbsolutePath == "/return" && query["state"] == _state;
            await Answer(context.Response, ours).ConfigureAwait(false);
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

    private static async Task Answer(HttpListenerResponse response, bool ours)
    {
        response.StatusCode = ours ? 200 : 400;
        response.ContentType = "text/html; charset=utf-8";
        var body = Encoding.UTF8.GetBytes(ours
            ? "<!doctype html><meta charset=utf-8><title>Wishreel</title><p style=\"font-family:sans-serif\">Done. You can close this window and go back to Wishreel.</p>"
            : "<!doctype html><meta charset=utf-8><title>Wishreel</title><p>This link is not for this window.</p>");
        try
        {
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
