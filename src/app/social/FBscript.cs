using Wishreel.Platform.Engine;
using Wishreel.Platform.Social;

namespace Wishreel.App.Social;

/// <summary>
/// What the social buttons call: log in, share the app, invite, send the challenge. With no
/// social network configured the screens offer none of these, and a call does nothing.
/// </summary>
public sealed class FBscript : Component
{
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
        if (!Configured())
            return;
        Manager.LoginProblem = null;
        Sdk.LogInWithReadPermissions(ReadPermissions, AuthCallBack);
    }

    public void Share()
    {
        if (!Configured())
            return;
        if (Sdk.IsLoggedIn)
            Manager.Share();
        else
            FBlogin();
    }

    public void Invite()
    {
        if (Configured() && !Sdk.IsLoggedIn)
            FBlogin();
    }

    public void ShareWithUsers()
    {
        if (Configured())
            Manager.ShareWithUsers();
    }

    public void AuthCallBack(LoginResult result)
    {
        if (result.Error.Length > 0)
        {
            Game.Log.Info(result.Error);
            // A cancelled login needs no word; every other ending is told on the login panel.
            Manager.LoginProblem = result.Ending == LoginEnding.Cancelled ? null : result.Ending;
            Manager.LoginProblemDetail = result.Error;
            return;
        }
        Manager.LoginProblem = null;
        string text;
        if (Sdk.IsLoggedIn)
        {
            Manager.IsLoggedIn = true;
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

    /// <summary>
    /// Waits, once a frame, for the first name and the picture of a logged-in user; a wait ends
    /// when its request has failed, so a broken fetch leaves no routine behind.
    /// </summary>
    public void DealWithFBMenus(bool isLoggedIn)
    {
        if (!isLoggedIn)
            return;
        if (Manager.ProfileName.Length == 0 && !Manager.ProfileNameFailed)
            StartRoutine(WaitForProfileName());
        if (Manager.ProfilePic == null && !Manager.ProfilePicFailed)
            StartRoutine(WaitForProfilePic());
    }

    private IEnumerator<Wait> WaitForProfileName()
    {
        while (Manager.ProfileName.Length == 0)
        {
            if (Manager.ProfileNameFailed)
                yield break;
            yield return Wait.NextFrame;
        }
        DealWithFBMenus(Sdk.IsLoggedIn);
    }

    private IEnumerator<Wait> WaitForProfilePic()
    {
        while (Manager.ProfilePic == null)
        {
            if (Manager.ProfilePicFailed)
                yield break;
            yield return Wait.NextFrame;
        }
        DealWithFBMenus(Sdk.IsLoggedIn);
    }

    private bool Configured()
    {
        if (!Sdk.IsConfigured)
            Game.Log.Info(UnconfiguredSocialSdk.NoProvider);
        return Sdk.IsConfigured;
    }
}
