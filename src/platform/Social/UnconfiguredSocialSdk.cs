using Wishreel.Platform.Analytics;

namespace Wishreel.Platform.Social;

/// <summary>
/// The social network when no provider is configured: it initialises (so activation and app
/// events still reach the analytics log), is never logged in, and answers every request with
/// an error the app does not show, since it offers no social buttons then.
/// </summary>
public sealed class UnconfiguredSocialSdk(Action<Action> post, IAnalytics? analytics = null) : ISocialSdk
{
    public const string NoProvider = "no social network is configured";

    public bool IsConfigured => false;
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => false;
    public string OperatingSystem => $"Desktop API-{GraphSocialSdk.DesktopApiLevel} (no social network)";
    public LoginPrompt? PendingLogin => null;
    public bool LoginRunning => false;
    public bool KeepsLoginAcrossRuns => false;
    public bool DialogPending => false;
    public string FallbackAppLink => SocialSettings.DefaultFallbackAppLink;
    public string SharePhoto => SocialSettings.DefaultSharePhoto;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        post(onInitComplete);
    }

    public void ActivateApp() => SocialEvents.ActivateApp(analytics);

    public void LogAppEvent(string name, float value) => SocialEvents.LogAppEvent(analytics, name, value);

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback) => post(() => callback(new LoginResult(NoProvider)));

    public void LogOut()
    {
    }

    public void CancelLogin()
    {
    }

    public bool OpenLoginPage() => false;

    public void CancelDialog()
    {
    }

    public void GraphGet(string path, Action<GraphResult> callback) => post(() => callback(new GraphResult(NoProvider, new Dictionary<string, string>(), null)));

    public void GetAppLink(Action<AppLinkResult> callback) => post(() => callback(new AppLinkResult("")));

    public void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<ShareResult> callback) => post(() => callback(new ShareResult(false, NoProvider, "")));

    public void AppRequest(string message, IReadOnlyList<string> filters, Action<ShareResult> callback) => post(() => callback(new ShareResult(false, NoProvider, "")));
}
