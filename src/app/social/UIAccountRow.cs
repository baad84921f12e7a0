using Wishreel.Platform.Engine;
using Wishreel.Platform.Social;
using Wishreel.Platform.UI;

namespace Wishreel.App.Social;

/// <summary>
/// The account row on settings: log in, then the first name and the 128 x 128 picture once
/// known, and log out. With no social network configured it says in one line what would turn it
/// on, and offers no button; a login kept only for this run says it will be asked for again.
/// </summary>
public sealed class UIAccountRow : Component
{
    public Text? txtName;
    public Text? txtNote;
    public Text? txtStatus;
    public Image? imgPicture;
    public SceneObject? placeholder;
    public SceneObject? btnLogin;
    public SceneObject? btnLogout;

    public const string LoggedOutName = "Share with friends";
    public const string LoggedInName = "Logged in";
    public const string NoProviderName = "Social network";
    public const string NoProviderNote = "Add social.json to the data folder to log in (see the README)";
    public const string ForThisRunNote = "You'll be asked to log in again next time";

    private FacebookManager Manager => FacebookManager.Instance(Game);

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame() => Refresh();

    public void OnClickLogOut() => Manager.LogOut();

    private void Refresh()
    {
        var manager = Manager;
        var sdk = SocialServices.For(Game);
        bool configured = sdk.IsConfigured;
        bool loggedIn = configured && manager.IsLoggedIn;
        var pending = sdk.PendingLogin;
        if (txtName != null)
        {
            txtName.Value = !configured ? NoProviderName
                : loggedIn ? (manager.ProfileName.Length > 0 ? manager.ProfileName : LoggedInName)
                : pending != null ? $"Your code: {pending.UserCode}"
                : LoggedOutName;
        }
        if (txtNote != null)
        {
            txtNote.Value = !configured ? NoProviderNote : loggedIn && !sdk.KeepsLoginAcrossRuns ? ForThisRunNote : "";
            txtNote.Enabled = txtNote.Value.Length > 0;
            // Without a provider there is no button at the right, so the line takes the card's width.
            if (txtNote.Owner.Rect is { } rect)
                rect.SizeDelta = new System.Numerics.Vector2(configured ? 500 : 760, 72);
        }
        // The note takes the status line's place.
        if (txtStatus != null)
            txtStatus.Enabled = configured && txtNote is not { Enabled: true };
        if (imgPicture != null)
        {
            imgPicture.Sprite = loggedIn ? manager.ProfilePic : null;
            imgPicture.Enabled = imgPicture.Sprite != null;
        }
        placeholder?.SetActive(imgPicture?.Sprite == null);
        btnLogin?.SetActive(configured && !loggedIn);
        btnLogout?.SetActive(loggedIn);
    }
}
