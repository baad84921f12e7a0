using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Social;
using Wishreel.Platform.UI;

namespace Wishreel.App.Social;

/// <summary>
/// The one social-network manager, on an object that survives scene loads: the login state
/// as last learnt from the service, the profile (first name, 128 x 128 picture), the app link,
/// sharing and app requests, and the status texts on its status label when there is one.
/// </summary>
public sealed class FacebookManager : Component
{
    public static FacebookManager? _instance { get => SocialState.Current._instance; set => SocialState.Current._instance = value; }

    public Text? statusLabel;

    public const string LoggedIn = "FB is logged in";
    public const string NotLoggedIn = "FB is not logged in";
    public const string ShareCancelled = "Share Cancelled";
    public const string ShareSucceeded = "Success on share";
    public const string ShareFailed = "Error on share!";
    public const string ChallengeCancelled = "Challenge Cancelled";
    public const string ChallengeSucceeded = "Success on Challenge";
    public const string ChallengeFailed = "Error on Challenge!";

    public const string ShareTitle = "Grisholt";
    public const string ShareDescription = "Amazing Zombie Shooter Game Download Now!";
    public const string ChallengeMessage = "Come and join me, I bet you can't beat my score!";
    public const string ProfileNamePath = "/me?fields=first_name";
    public const string ProfilePicPath = "/me/picture?type=square&height=128&width=128";
    public const int PictureSize = 128;

    public bool IsLoggedIn { get; set; }
    public string ProfileName { get; set; } = "";
    public Sprite? ProfilePic { get; set; }
    public string AppLinkURL { get; set; } = "";

    /// <summary>The name request of this login failed, so nothing waits for it any longer.</summary>
    public bool ProfileNameFailed { get; private set; }

    /// <summary>The picture request of this login failed or gave no picture it could use.</summary>
    public bool ProfilePicFailed { get; private set; }

    /// <summary>How the last login ended when it did not succeed, for the login panel; null otherwise.</summary>
    public LoginEnding? LoginProblem { get; set; }

    /// <summary>The service's words for a failed login, shown under the panel's message.</summary>
    public string LoginProblemDetail { get; set; } = "";

    private ISocialSdk Sdk => SocialServices.For(Game);

    /// <summary>The live manager; without one, a new object "FBManager" carrying a new manager.</summary>
    public static FacebookManager Instance(Game game)
    {
        if (_instance is { IsDestroyed: false } live && live.Owner.Game == game)
            return live;
        var manager = new FacebookManager();
        game.AddRoot(new SceneObject("FBManager").With(manager));
        return manager;
    }

    protected override void OnCreated()
    {
        Game.KeepAcrossLoads(Owner);
        _instance = this;
        Show(IsLoggedIn ? LoggedIn : NotLoggedIn);
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
            _instance = null;
    }

    public void InitFB()
    {
        var sdk = Sdk;
        if (sdk.IsInitialized)
        {
            IsLoggedIn = sdk.IsLoggedIn;
            Show(IsLoggedIn ? LoggedIn : NotLoggedIn);
            FetchKeptProfile();
        }
        else
        {
            sdk.Init(SetInit, OnHideUnity);
        }
    }

    public void SetInit()
    {
        var text = Sdk.IsLoggedIn ? LoggedIn : NotLoggedIn;
        Game.Log.Info(text);
        IsLoggedIn = Sdk.IsLoggedIn;
        Show(text);
        FetchKeptProfile();
    }

    private bool _profileAsked;

    /// <summary>A login kept from an earlier run gets its profile too, once, so no wait for it goes on forever.</summary>
    private void FetchKeptProfile()
    {
        if (!IsLoggedIn || _profileAsked || ProfileName.Length > 0)
            return;
        GetProfile();
    }

    /// <summary>
    /// The service refused the kept login (revoked or run out on its side), so the client dropped
    /// it: the screens stop saying logged in and offer Log in again.
    /// </summary>
    private void NoticeLoginGone()
    {
        if (!IsLoggedIn || Sdk.IsLoggedIn)
            return;
        IsLoggedIn = false;
        ProfileName = "";
        ProfilePic = null;
        _profileAsked = false;
        Game.Log.Info(NotLoggedIn);
        Show(NotLoggedIn);
    }

    /// <summary>The service covering the app's view pauses the game until the view is back.</summary>
    public void OnHideUnity(bool isGameShown) => Game.Time.TimeScale = isGameShown ? 1 : 0;

    public void GetProfile()
    {
        _profileAsked = true;
        ProfileNameFailed = false;
        ProfilePicFailed = false;
        Sdk.GraphGet(ProfileNamePath, DisplayUsername);
        Sdk.GraphGet(ProfilePicPath, DisplayProfilePic);
        Sdk.GetAppLink(DealWithAppLink);
    }

    public void DisplayUsername(GraphResult result)
    {
        if (result.Error.Length > 0)
        {
            Game.Log.Info(result.Error);
            ProfileNameFailed = true;
            NoticeLoginGone();
            return;
        }
        if (result.ResultDictionary.TryGetValue("first_name", out var name))
        {
            ProfileName = name;
        }
        else
        {
            Game.Log.Info("The profile answer carries no first name.");
            ProfileNameFailed = true;
        }
    }

    public void DisplayProfilePic(GraphResult result)
    {
        if (result.Texture is not { } texture)
        {
            if (result.Error.Length > 0)
                Game.Log.Info(result.Error);
            ProfilePicFailed = true;
            NoticeLoginGone();
            return;
        }
        // The sprite is cut at 128 x 128 from the corner; a smaller picture cannot give it.
        if (texture.Width < PictureSize || texture.Height < PictureSize)
        {
            Game.Log.Info($"The profile picture is {texture.Width} x {texture.Height}, smaller than {PictureSize} x {PictureSize}.");
            ProfilePicFailed = true;
            return;
        }
        ProfilePic = new Sprite(texture, new Rect(0, 0, PictureSize, PictureSize), System.Numerics.Vector2.Zero) { Name = "ProfilePic" };
    }

    public void DealWithAppLink(AppLinkResult result)
    {
        // The app link's request carries the login too: when its refusal comes back before the
        // profile's, the screens follow the client at once.
        NoticeLoginGone();
        if (result.Url.Length > 0)
        {
            AppLinkURL = result.Url;
            Game.Log.Info(AppLinkURL);
        }
        else
        {
            AppLinkURL = Sdk.FallbackAppLink;
        }
    }

    /// <summary>The app link learnt in this run, else the fallback address.</summary>
    public string LinkToShare => AppLinkURL.Length > 0 ? AppLinkURL : Sdk.FallbackAppLink;

    /// <summary>Shares the app link; before one is learnt in this run, the fallback address.</summary>
    public void Share() => Sdk.ShareLink(LinkToShare, ShareTitle, ShareDescription, Sdk.SharePhoto, ShareLinkCallback);

    public void ShareWithUsers() => Sdk.AppRequest(ChallengeMessage, ["app_users"], ShareWithUsersCallback);

    public void Invite()
    {
    }

    public void ShareLinkCallback(ShareResult result) => Report(result, ShareCancelled, ShareSucceeded, ShareFailed);

    public void ShareWithUsersCallback(ShareResult result) => Report(result, ChallengeCancelled, ChallengeSucceeded, ChallengeFailed);

    /// <summary>Logs out of the service and forgets the profile of this run.</summary>
    public void LogOut()
    {
        Sdk.LogOut();
        IsLoggedIn = false;
        ProfileName = "";
        ProfilePic = null;
        AppLinkURL = "";
        LoginProblem = null;
        _profileAsked = false;
        Show(NotLoggedIn);
    }

    private void Report(ShareResult result, string cancelled, string succeeded, string failed)
    {
        string text;
        if (result.Cancelled)
            text = cancelled;
        else if (result.Error.Length == 0 && result.RawResult.Length == 0)
            return;
        else
            text = result.Error.Length == 0 ? succeeded : failed;
        Game.Log.Info(text);
        Reports++;
        Show(text);
    }

    /// <summary>How many share and app-request outcomes have been told, so a sheet can tell its own.</summary>
    public int Reports { get; private set; }

    /// <summary>The last status text, which a label coming into sight shows at once.</summary>
    public string StatusText { get; private set; } = NotLoggedIn;

    /// <summary>Shows a status text on the label; the caller logs it where the status table says.</summary>
    public void Show(string text)
    {
        StatusText = text;
        if (statusLabel is { IsDestroyed: false } label)
            label.Value = text;
    }
}
