using Wishreel.Platform.Engine;
using Wishreel.Platform.Social;
using Wishreel.Platform.UI;

namespace Wishreel.App.Social;

/// <summary>
/// The account row on settings: log in, then the first name and the 128 x 128 picture once
/// known, and log out. While a login waits for the browser it shows the code to type there.
/// </summary>
public sealed class UIAccountRow : Component
{
    public Text? txtName;
    public Image? imgPicture;
    public SceneObject? placeholder;
    public SceneObject? btnLogin;
    public SceneObject? btnLogout;

    public const string LoggedOutName = "Share with friends";
    public const string LoggedInName = "Logged in";

    private FacebookManager Manager => FacebookManager.Instance(Game);

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame() => Refresh();

    public void OnClickLogOut() => Manager.LogOut();

    private void Refresh()
    {
        var manager = Manager;
        bool loggedIn = manager.IsLoggedIn;
        var pending = SocialServices.For(Game).PendingLogin;
        if (txtName != null)
        {
            txtName.Value = loggedIn ? (manager.ProfileName.Length > 0 ? manager.ProfileName : LoggedInName)
                : pending != null ? $"Your code: {pending.UserCode}"
                : LoggedOutName;
        }
        if (imgPicture != null)
        {
            imgPicture.Sprite = loggedIn ? manager.ProfilePic : null;
            imgPicture.Enabled = imgPicture.Sprite != null;
        }
        placeholder?.SetActive(imgPicture?.Sprite == null);
        btnLogin?.SetActive(!loggedIn);
        btnLogout?.SetActive(loggedIn);
    }
}
