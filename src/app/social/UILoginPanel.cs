using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Social;
using Wishreel.Platform.UI;

namespace Wishreel.App.Social;

/// <summary>
/// The device login card on the panel of "CanvLogin", over whichever screen started the login:
/// the verification address and the code large, a QR code of the complete address, Copy code,
/// Open in browser, a countdown to the code's expiry and Cancel. A login that ends badly (denied,
/// expired, the network lost) leaves its message here with Try again; a browser that did not
/// open is told on the card, and Open in browser tries it again.
/// </summary>
public sealed class UILoginPanel : Component
{
    public const string CanvasName = "CanvLogin";

    public SceneObject? card;
    public SceneObject? codeView;
    public SceneObject? problemView;
    public Text? txtAddress;
    public Text? txtCode;
    public RawImage? imgQr;
    public Slider? countdown;
    public Text? txtTimeLeft;
    public Text? txtStatus;
    public Text? txtProblemTitle;
    public Text? txtProblemBody;
    public FBscript? social;

    /// <summary>The card's height with the code, and with a message in its place.</summary>
    public const float CodeHeight = 1160, ProblemHeight = 780;

    public const string Asking = "Getting a code…";
    public const string BrowserFailed = "Your browser did not open. Try again, or type the address in any browser.";
    public const string Waiting = "Waiting for you to approve in your browser…";
    public const string CopiedCode = "Code copied: paste it on the login page";

    /// <summary>The titles and lines for each way a login can end badly.</summary>
    public static (string Title, string Body) Message(LoginEnding ending, string detail) => ending switch
    {
        LoginEnding.Denied => ("The login was declined", "Nothing was shared. You can try again whenever you like."),
        LoginEnding.Expired => ("The code expired", "Codes last a few minutes. Try again for a new one."),
        LoginEnding.NetworkLost => ("The connection was lost", "Check your internet connection, then try again."),
        _ => ("The login did not finish", detail.Length > 0 ? $"The network said: {detail}. Try again in a moment." : "Try again in a moment."),
    };

    private string _qrFor = "";
    private string _copied = "";

    private ISocialSdk Sdk => SocialServices.For(Game);

    private FacebookManager Manager => FacebookManager.Instance(Game);

    private SceneObject Panel => Owner.GetChild(0);

    protected override void OnFrame()
    {
        var sdk = Sdk;
        var manager = Manager;
        var prompt = sdk.PendingLogin;
        bool problem = manager.LoginProblem != null && !sdk.LoginRunning;
        bool show = sdk.IsConfigured && (sdk.LoginRunning || problem);
        if (Panel.ActiveSelf != show)
            Panel.SetActive(show);
        if (!show)
        {
            _copied = "";
            return;
        }
        codeView?.SetActive(!problem);
        problemView?.SetActive(problem);
        if (card?.Rect is { } rect)
            rect.SizeDelta = rect.SizeDelta with { Y = problem ? ProblemHeight : CodeHeight };
        if (problem)
        {
            var (title, body) = Message(manager.LoginProblem!.Value, manager.LoginProblemDetail);
            SetText(txtProblemTitle, title);
            SetText(txtProblemBody, body);
        }
        else
        {
            ShowCode(prompt);
        }
        if (Game.Input.BackPressed)
            OnClickCancel();
    }

    private void ShowCode(LoginPrompt? prompt)
    {
        SetText(txtAddress, prompt == null ? "" : Readable(prompt.VerificationUri));
        SetText(txtCode, prompt?.UserCode ?? Asking);
        if (imgQr != null)
        {
            if (prompt != null && prompt.CompleteUri != _qrFor)
            {
                _qrFor = prompt.CompleteUri;
                imgQr.Texture = QrPicture.Make(prompt.CompleteUri, new Color(0.118f, 0.106f, 0.18f));
            }
            imgQr.Enabled = prompt != null && imgQr.Texture != null;
        }
        if (prompt == null)
        {
            SetText(txtTimeLeft, "");
            SetText(txtStatus, "");
            return;
        }
        var now = Game.Services.Clock.GetUtcNow();
        double total = Math.Max(1, (prompt.ExpiresAt - prompt.IssuedAt).TotalSeconds);
        double left = Math.Max(0, (prompt.ExpiresAt - now).TotalSeconds);
        if (countdown != null)
            countdown.Value = (float)(left / total);
        int whole = (int)Math.Ceiling(left);
        SetText(txtTimeLeft, $"Code valid for {whole / 60}:{whole % 60:00}");
        // A copied code is told first: with no browser, pasting it is the way on.
        SetText(txtStatus, _copied.Length > 0 ? _copied : !prompt.BrowserOpened ? BrowserFailed : Waiting);
    }

    /// <summary>The address as a person would type it: no scheme, no trailing slash.</summary>
    public static string Readable(string address)
    {
        var text = address;
        foreach (var scheme in new[] { "https://", "http://" })
        {
            if (text.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
                text = text[scheme.Length..];
        }
        return text.TrimEnd('/');
    }

    public void OnClickCopyCode()
    {
        if (Sdk.PendingLogin is not { } prompt)
            return;
        var outcome = Game.Services.Share.CopyText(prompt.UserCode);
        _copied = outcome.Done ? CopiedCode : outcome.Message;
    }

    public void OnClickOpenBrowser()
    {
        _copied = "";
        Sdk.OpenLoginPage();
    }

    public void OnClickCancel()
    {
        Sdk.CancelLogin();
        Manager.LoginProblem = null;
    }

    public void OnClickTryAgain()
    {
        Manager.LoginProblem = null;
        social?.FBlogin();
    }

    public void OnClickClose() => Manager.LoginProblem = null;

    private static void SetText(Text? label, string value)
    {
        if (label != null && label.Value != value)
            label.Value = value;
    }
}
