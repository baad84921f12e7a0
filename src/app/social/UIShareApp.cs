using Wishreel.Platform.Engine;
using Wishreel.Platform.Social;
using Wishreel.Platform.UI;

namespace Wishreel.App.Social;

/// <summary>
/// "Share the app" and "Invite friends" on the desktop, on the panel of "CanvShareApp": the app's
/// link with a short message goes to the clipboard at once ("Copied"), and the sheet offers a new
/// mail with it. No login is needed. With a social network configured the sheet also offers to
/// share or invite there, and while that waits for the browser, to cancel it.
/// </summary>
public sealed class UIShareApp : Component
{
    public const string CanvasName = "CanvShareApp";

    public SceneObject? sheet;
    public Text? txtTitle;
    public Text? txtMessage;
    public Text? txtStatus;
    public SceneObject? btnNetwork;
    public Text? txtNetwork;
    public SceneObject? btnCancelWait;
    public FBscript? social;

    public const string ShareTitle = "Share Wishreel";
    public const string InviteTitle = "Invite friends";
    public const string WaitingForBrowser = "Waiting for your browser…";

    /// <summary>The card's height with the network's row, and without it.</summary>
    public const float TallHeight = 1016, ShortHeight = 852;

    /// <summary>True while the sheet is about inviting; false while about sharing the app.</summary>
    public bool inviting;

    public string message = "";

    private FacebookManager Manager => FacebookManager.Instance(Game);

    private string _link = "";
    private bool _waited;
    private int _reportsBefore;

    public static string ShareMessage(string link) => $"I make greeting and invitation videos with Wishreel. Get it here: {link}";

    public static string InviteMessage(string link) => $"Come and make a video with me in Wishreel! {link}";

    /// <summary>The mail the user's mail program opens with: the message as its body.</summary>
    public static string MailTo(string subject, string body) =>
        $"mailto:?subject={Uri.EscapeDataString(subject)}&body={Uri.EscapeDataString(body)}";

    public void OnClickShareApp() => Open(invite: false);

    public void OnClickInviteFriends() => Open(invite: true);

    private void Open(bool invite)
    {
        inviting = invite;
        WriteMessage();
        SetText(txtTitle, invite ? InviteTitle : ShareTitle);
        SetText(txtNetwork, invite ? "Invite on the social network" : "Post on the social network");
        if (sheet?.Rect is { } rect)
            rect.SizeDelta = rect.SizeDelta with { Y = SocialServices.For(Game).IsConfigured ? TallHeight : ShortHeight };
        Owner.GetChild(0).SetActive(true);
        Copy();
    }

    private void WriteMessage()
    {
        _link = Manager.LinkToShare;
        message = inviting ? InviteMessage(_link) : ShareMessage(_link);
        SetText(txtMessage, message);
    }

    public void OnClickCopy() => Copy();

    public void OnClickEmail()
    {
        bool opened = Game.Services.Urls.Open(MailTo(inviting ? "Make a video with me" : "Wishreel", message));
        SetText(txtStatus, opened ? "Opening a new mail…" : "No mail program could be opened. The message is copied: paste it anywhere.");
    }

    /// <summary>The Part's share and challenge, through the network: a login first when needed.</summary>
    public void OnClickNetwork()
    {
        _reportsBefore = Manager.Reports;
        if (inviting)
            social?.ShareWithUsers();
        else
            social?.Share();
    }

    public void OnClickCancelWait() => SocialServices.For(Game).CancelDialog();

    public void OnClickClose() => Owner.GetChild(0).SetActive(false);

    protected override void OnFrame()
    {
        var panel = Owner.GetChild(0);
        if (!panel.ActiveInHierarchy)
            return;
        var sdk = SocialServices.For(Game);
        var manager = Manager;
        // A login on the way in brings the app's own link: the message carries it from then on.
        if (manager.LinkToShare != _link)
        {
            WriteMessage();
            Copy();
        }
        btnNetwork?.SetActive(sdk.IsConfigured && !sdk.DialogPending);
        btnCancelWait?.SetActive(sdk.DialogPending);
        if (sdk.DialogPending)
        {
            _waited = true;
            SetText(txtStatus, WaitingForBrowser);
        }
        else if (_waited)
        {
            // The network's outcome is told on the sheet too, where the person is looking.
            _waited = false;
            SetText(txtStatus, manager.Reports != _reportsBefore ? manager.StatusText : "");
        }
        if (Game.Input.BackPressed && !sdk.LoginRunning)
            OnClickClose();
    }

    private void Copy()
    {
        var outcome = Game.Services.Share.CopyText(message);
        SetText(txtStatus, outcome.Message);
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null)
            label.Value = value;
    }
}
