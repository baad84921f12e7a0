/*
 * Connects the buttons to the social SDK and the shared FacebookManager. The button actions first
 * pass SetUp, and a login answer comes back through AuthCallBack, which updates the manager and
 * requests the profile. The profile arrives later through the manager's own callbacks, so the
 * routines here poll its name and picture until they are filled.
 */
using Wishreel.App.Shell.AndroidBridge;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Social;

namespace Wishreel.App.Social;

/// <summary>
/// What the social buttons call: log in, share the app, invite, send the challenge. With no
/// social network set up, each says so and does nothing else.
/// </summary>
public sealed class FBscript : Component
{
    public const string NotSetUp = "Sharing to the network is not set up";

    public static readonly string[] ReadPermissions = ["public_profile", "email", "user_friends"];

    private ISocialSdk Sdk => SocialServices.For(Game);

    private FacebookManager Manager => FacebookManager.Instance(Game);

    protected override void OnCreated()
    {
        Manager.InitFB();
        DealWithFBMenus(Sdk.IsLoggedIn);
    }

    public void FBlogin()
    {
        if (!SetUp())
            return;
        Sdk.LogInWithReadPermissions(ReadPermissions, AuthCallBack);
    }

    public void Share()
    {
        if (!SetUp())
            return;
        // Without a login this press only starts one; AuthCallBack does not share afterwards, so
        // sharing takes another press.
        if (Sdk.IsLoggedIn)
            Manager.Share();
        else
            FBlogin();
    }

    public void Invite()
    {
        if (!SetUp())
            return;
        if (!Sdk.IsLoggedIn)
            FBlogin();
    }

    public void ShareWithUsers()
    {
        if (SetUp())
            Manager.ShareWithUsers();
    }

    public void AuthCallBack(LoginResult result)
    {
        // An error leaves the manager's login state and status label as they were.
        if (result.Error.Length > 0)
        {
            Game.Log.Info(result.Error);
            return;
        }
        string text;
        if (Sdk.IsLoggedIn)
        {
            Manager.IsLoggedIn = true;
            // Requested before DealWithFBMenus below, whose waits end only when these answers have
            // filled the manager.
            Manager.GetProfile();
            text = FacebookManager.LoggedIn;
        }
        else
        {
            text = FacebookManager.NotLoggedIn;
        }
        Game.Log.Info(text);
        Manager.Show(text);
        DealWithFBMenus(Sdk.IsLoggedIn);
    }

    /// <summary>Waits, once a frame, for the first name and the picture of a logged-in user.</summary>
    public void DealWithFBMenus(bool isLoggedIn)
    {
        if (!isLoggedIn)
            return;
        if (Manager.ProfileName.Length == 0)
            StartRoutine(WaitForProfileName());
        if (Manager.ProfilePic == null)
            StartRoutine(WaitForProfilePic());
    }

    private IEnumerator<Wait> WaitForProfileName()
    {
        while (Manager.ProfileName.Length == 0)
            yield return Wait.NextFrame;
        // Checks again on waking: if the picture is still missing, another wait for it starts
        // beside the running one, and once both values are there no more are started.
        DealWithFBMenus(Sdk.IsLoggedIn);
    }

    private IEnumerator<Wait> WaitForProfilePic()
    {
        while (Manager.ProfilePic == null)
            yield return Wait.NextFrame;
        DealWithFBMenus(Sdk.IsLoggedIn);
    }

    private bool SetUp()
    {
        if (Sdk.IsConfigured)
            return true;
        Manager.Show(NotSetUp);
        HostPlugins.ShowToast(Game, NotSetUp);
        return false;
    }
}
