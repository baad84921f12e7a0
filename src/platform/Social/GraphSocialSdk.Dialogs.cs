using System.Text;
using System.Text.Json;

namespace Wishreel.Platform.Social;

public sealed partial class GraphSocialSdk
{
    public void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<ShareResult> callback) =>
        Dialog("share", new()
        {
            ["href"] = contentUrl,
            ["title"] = title,
            ["description"] = description,
            ["picture"] = photoUrl,
        }, callback);

    public void AppRequest(string message, IReadOnlyList<string> filters, Action<ShareResult> callback) =>
        Dialog("apprequests", new()
        {
            ["message"] = message,
            ["filters"] = string.Join(",", filters),
        }, callback);

    /// <summary>How long the dialog's page may stay quiet (its tab closed) before the share counts as cancelled.</summary>
    public TimeSpan DialogSilence { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Opens a dialog page in the browser and waits for it to come back to our loopback address.
    /// A result that never comes (the page was closed) counts as cancelled.
    /// </summary>
    private void Dialog(string name, Dictionary<string, string> items, Action<ShareResult> callback)
    {
        if (!IsConfigured)
        {
            _post(() => callback(new ShareResult(false, "no social network is configured", "")));
            return;
        }
        var state = NewState();
        DialogReturn back;
        try
        {
            back = new DialogReturn(state);
        }
        catch (System.Net.HttpListenerException e)
        {
            _post(() => callback(new ShareResult(false, e.Message, "")));
            return;
        }
        items["app_id"] = _settings.AppId;
        items["redirect_uri"] = back.Address.ToString();
        items["state"] = state;
        var query = string.Join("&", items.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
        if (!_browser.Open(back.PageFor(Endpoint(_settings.DialogBase!, "dialog/" + name) + "?" + query)))
        {
            back.Dispose();
            _post(() => callback(new ShareResult(false, "the browser could not be opened", "")));
            return;
        }
        CancelDialog();
        var waiting = _dialog = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        Run(async () =>
        {
            using (back)
            {
                // Cancel in the app, or no return in time (the page was closed), counts as cancelled.
                var answer = await back.WaitAsync(DialogTimeout, DialogSilence, waiting.Token).ConfigureAwait(false);
                return answer == null ? new ShareResult(true, "", "") : Classify(answer);
            }
        }, result =>
        {
            if (_dialog == waiting)
                _dialog = null;
            waiting.Dispose();
            callback(result);
        }, e => new ShareResult(false, e, ""));
    }

    public void CancelDialog()
    {
        if (_dialog is not { } waiting)
            return;
        _dialog = null;
        waiting.Cancel();
    }

    /// <summary>The dialog's return: the service's cancel code, an error message, or the result entries as raw JSON.</summary>
    private static ShareResult Classify(IReadOnlyDictionary<string, string> answer)
    {
        // Cancelling is tested first, because 4201 would otherwise match the error_code test below
        // and be reported as an error.
        if (answer.GetValueOrDefault("error_code") == "4201" || answer.ContainsKey("cancelled"))
            return new ShareResult(true, "", "");
        // The message is preferred to the code. An entry that is present but empty becomes
        // "error", since an empty Error means there was none.
        if (answer.TryGetValue("error_message", out var error) || answer.TryGetValue("error_code", out error))
            return new ShareResult(false, error.Length > 0 ? error : "error", "");
        // WaitAsync leaves out the state entry, so a return carrying nothing else is empty here
        // and gives an empty raw result, not "{}".
        if (answer.Count == 0)
            return new ShareResult(false, "", "");
        return new ShareResult(false, "", Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(answer)));
    }
}
