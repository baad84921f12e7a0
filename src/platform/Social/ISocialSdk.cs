using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Social;

/// <summary>How a login ended, so the app can say what happened and offer a way on.</summary>
public enum LoginEnding
{
    Approved,
    Denied,
    Expired,
    NetworkLost,
    Cancelled,
    Failed,
}

/// <summary>A login's outcome: an error text, empty when there is none, and how it ended.</summary>
public sealed record LoginResult(string Error, LoginEnding Ending = LoginEnding.Failed)
{
    public static LoginResult Approved { get; } = new("", LoginEnding.Approved);
}

/// <summary>A Graph request's outcome: an error text (empty when none), the string entries of the answer and, for pictures, the picture.</summary>
public sealed record GraphResult(string Error, IReadOnlyDictionary<string, string> ResultDictionary, Texture2D? Texture);

/// <summary>The app's app link, empty when the service knows none.</summary>
public sealed record AppLinkResult(string Url);

/// <summary>A share or app-request dialog's outcome: cancelled, an error text, and the raw answer.</summary>
public sealed record ShareResult(bool Cancelled, string Error, string RawResult);

/// <summary>
/// What the user must do to finish a device login: type this code on that page, or open the
/// complete address (the code inside it), before the code expires.
/// </summary>
public sealed record LoginPrompt(string UserCode, string VerificationUri, string CompleteUri, DateTimeOffset IssuedAt, DateTimeOffset ExpiresAt)
{
    /// <summary>False when the browser could not be opened on the page: the user opens it by hand.</summary>
    public bool BrowserOpened { get; init; } = true;
}

/// <summary>
/// The social network as the app uses it. Every callback is delivered on the main loop. The
/// access token stays inside the implementation: it is never handed out, logged or shown.
/// </summary>
public interface ISocialSdk
{
    /// <summary>False when no app identity or addresses are configured: nothing can be shared.</summary>
    bool IsConfigured { get; }

    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>An Android-style operating-system description carrying the API level after its first "-".</summary>
    string OperatingSystem { get; }

    /// <summary>The address shared when the service gives no app link.</summary>
    string FallbackAppLink { get; }

    /// <summary>The picture shown with shared links.</summary>
    string SharePhoto { get; }

    /// <summary>Set while a device login waits for the user; null otherwise.</summary>
    LoginPrompt? PendingLogin { get; }

    /// <summary>True while a login is under way, from the first request to its ending.</summary>
    bool LoginRunning { get; }

    /// <summary>False when a login lasts for this run only (no secret service, or a locked one).</summary>
    bool KeepsLoginAcrossRuns { get; }

    /// <summary>True while a share or app-request dialog waits for the browser.</summary>
    bool DialogPending { get; }

    /// <param name="onHideUnity">Gets true when the app's view is shown again and false when the service covers it.</param>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void ActivateApp();

    void LogAppEvent(string name, float value);

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback);

    void LogOut();

    /// <summary>Ends a running login; its callback gets <see cref="LoginEnding.Cancelled"/>.</summary>
    void CancelLogin();

    /// <summary>Opens the pending login's page in the browser again; false when the browser did not open.</summary>
    bool OpenLoginPage();

    /// <summary>Ends a waiting dialog; its callback gets a cancelled result.</summary>
    void CancelDialog();

    void GraphGet(string path, Action<GraphResult> callback);

    void GetAppLink(Action<AppLinkResult> callback);

    void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<ShareResult> callback);

    void AppRequest(string message, IReadOnlyList<string> filters, Action<ShareResult> callback);
}
