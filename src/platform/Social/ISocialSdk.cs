using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Social;

/// <summary>A login's outcome: an error text, empty when there is none.</summary>
public sealed record LoginResult(string Error);

/// <summary>A Graph request's outcome: an error text (empty when none), the string entries of the answer and, for pictures, the picture.</summary>
public sealed record GraphResult(string Error, IReadOnlyDictionary<string, string> ResultDictionary, Texture2D? Texture);

/// <summary>The app's app link, empty when the service knows none.</summary>
public sealed record AppLinkResult(string Url);

/// <summary>A share or app-request dialog's outcome: cancelled, an error text, and the raw answer.</summary>
public sealed record ShareResult(bool Cancelled, string Error, string RawResult);

/// <summary>What the user must do to finish a device login: type this code on that page.</summary>
public sealed record LoginPrompt(string UserCode, string VerificationUri);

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

    /// <param name="onHideUnity">Gets true when the app's view is shown again and false when the service covers it.</param>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void ActivateApp();

    void LogAppEvent(string name, float value);

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback);

    void LogOut();

    void GraphGet(string path, Action<GraphResult> callback);

    void GetAppLink(Action<AppLinkResult> callback);

    void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<ShareResult> callback);

    void AppRequest(string message, IReadOnlyList<string> filters, Action<ShareResult> callback);
}
