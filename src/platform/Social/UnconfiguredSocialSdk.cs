/*
 * Answers ISocialSdk calls with fixed values, holding no state and contacting no service.
 * Callbacks still go through post, as in GraphSocialSdk, so callers handle both the same way.
 */
namespace Wishreel.Platform.Social;

/// <summary>The social network when none is set up: never initialised, never logged in, and every request answered as not set up.</summary>
public sealed class UnconfiguredSocialSdk(Action<Action> post) : ISocialSdk
{
    /// <summary>
    /// GraphSocialSdk writes the same text as a literal when it is not configured; change them
    /// together to keep the messages alike.
    /// </summary>
    public const string NotSetUp = "sharing to the network is not set up";

    public bool IsConfigured => false;
    public bool IsInitialized => false;
    public bool IsLoggedIn => false;
    /// <summary>
    /// The number follows the first "-", as ISocialSdk requires: "Desktop API-30 (not set up)".
    /// </summary>
    public string OperatingSystem => $"Desktop API-{GraphSocialSdk.DesktopApiLevel} (not set up)";
    public LoginPrompt? PendingLogin => null;
    public string FallbackAppLink => SocialSettings.DefaultFallbackAppLink;
    public string SharePhoto => SocialSettings.DefaultSharePhoto;

    /// <summary>
    /// Completion is still reported, so start-up code waiting for it can go on, though
    /// IsInitialized stays false.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideUnity) => post(onInitComplete);

    public void ActivateApp()
    {
    }

    public void LogAppEvent(string name, float value)
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback) => post(() => callback(new LoginResult(NotSetUp)));

    public void LogOut()
    {
    }

    public void GraphGet(string path, Action<GraphResult> callback) => post(() => callback(new GraphResult(NotSetUp, new Dictionary<string, string>(), null)));

    /// <summary>
    /// AppLinkResult has no error entry, so the empty address is what tells the caller there is no
    /// link.
    /// </summary>
    public void GetAppLink(Action<AppLinkResult> callback) => post(() => callback(new AppLinkResult("")));

    public void ShareLink(string contentUrl, string title, string description, string photoUrl, Action<ShareResult> callback) => post(() => callback(new ShareResult(false, NotSetUp, "")));

    public void AppRequest(string message, IReadOnlyList<string> filters, Action<ShareResult> callback) => post(() => callback(new ShareResult(false, NotSetUp, "")));
}
