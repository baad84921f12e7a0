using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Social;

/// <summary>The social network's buttons placed on other screens, and the two sheets they open.</summary>
public static class SocialButtons
{
    /// <summary>
    /// For the play and share screen: "Share the app" and "Invite friends" side by side along the
    /// bottom, and the status line under the screen's title (hidden when no network is configured).
    /// Both buttons open the share-the-app sheet, which needs no login.
    /// </summary>
    public static void AddToPlayShare(SceneObject panel, UIShareApp sheet)
    {
        var row = Node("SocialRow").Band(top: false, 72, 120);
        row.Add(Button("btnShareApp", "Share the app", sheet.OnClickShareApp, ButtonKind.Tinted, IconKind.Share, 120).Place(Pin.Center, -222, 0, 420, 120));
        row.Add(Button("btnInviteFriends", "Invite friends", sheet.OnClickInviteFriends, ButtonKind.Tinted, IconKind.Heart, 120).Place(Pin.Center, 222, 0, 420, 120));
        panel.Add(row);
        panel.Add(Label("txtSocialStatus", "", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace).Band(top: true, 222, 40, 48).With(new SocialStatusLabel()));
    }

    /// <summary>
    /// The share-the-app sheet, in the share panel's design: a bottom card with the message, "Copied",
    /// and large rows for a new mail, copying again and, with a network configured, posting there.
    /// </summary>
    public static SceneObject ShareAppCanvas(out UIShareApp sheet)
    {
        var social = new FBscript();
        sheet = new UIShareApp { social = social };
        // The network's buttons live on the sheet's panel, so nothing starts the network before it is shown.
        var panel = Node("Panel").With(social);
        var card = BottomSheet(panel, UIShareApp.ShareTitle, sheet.OnClickClose, UIShareApp.TallHeight);
        var title = card.FindChild("Title")!;
        var bubble = Box("Message", Palette.SurfaceTinted, 32).Band(top: true, 176, 176, 64);
        var message = Label("txtMessage", "", TypeScale.Body, Palette.Ink, TypeScale.BodyFace).Fill(36, 16, 36, 16);
        bubble.Add(message);
        card.Add(bubble);
        var status = Label("txtStatus", "", TypeScale.Body, Palette.Success, TypeScale.BodyBoldFace).Band(top: true, 368, 48, 64);
        card.Add(status);
        card.Add(Button("btnEmail", "Write an email", sheet.OnClickEmail, ButtonKind.Tinted, IconKind.Mail, 140).Band(top: true, 436, 140, 72));
        card.Add(Button("btnCopy", "Copy again", sheet.OnClickCopy, ButtonKind.Tinted, IconKind.Copy, 140).Band(top: true, 600, 140, 72));
        var network = Button("btnNetwork", "Post on the social network", sheet.OnClickNetwork, ButtonKind.Tinted, IconKind.Share, 140).Band(top: true, 764, 140, 72).Inactive();
        var cancel = Button("btnCancelWait", "Cancel", sheet.OnClickCancelWait, ButtonKind.Outlined, IconKind.Close, 140).Band(top: true, 764, 140, 72).Inactive();
        card.Children(network, cancel);

        sheet.sheet = card;
        sheet.txtTitle = title.GetComponent<Text>();
        sheet.txtMessage = message.GetComponent<Text>();
        sheet.txtStatus = status.GetComponent<Text>();
        sheet.btnNetwork = network;
        sheet.txtNetwork = network.FindChild("Label")?.GetComponent<Text>();
        sheet.btnCancelWait = cancel;
        return ScreenCanvas(UIShareApp.CanvasName, 85, panel).With(sheet);
    }

    /// <summary>
    /// The device login card, centred over a scrim: the address and the code in large monospaced
    /// letters with the QR code beside them, a thin countdown bar, Copy code, Open in browser and
    /// Cancel; in its place after a bad ending, the message with Try again.
    /// </summary>
    public static SceneObject LoginCanvas()
    {
        var social = new FBscript();
        var ui = new UILoginPanel { social = social };
        var panel = Node("Panel").With(social);
        panel.Add(Scrim());
        var card = Card("Card", 48).Place(Pin.Center, 0, 0, 960, UILoginPanel.CodeHeight);
        panel.Add(card);

        var code = Node("CodeView").Fill();
        code.Add(Label("Title", "Log in to share", TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace).Band(top: true, 64, 84, 64));
        code.Add(Label("Hint", "Scan the code with your phone, or open this address and type the code:", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace).Band(top: true, 156, 44, 64));
        var qrFrame = Node("QrFrame").Place(Pin.Top, 0, -228, 400, 400).With(new Image { Color = Palette.Surface, CornerRadius = 24, OutlineWidth = 3, OutlineColor = Palette.Outline });
        var qr = Node("imgQr").Fill(20, 20, 20, 20).With(new RawImage { RaycastTarget = false });
        qrFrame.Add(qr);
        code.Add(qrFrame);
        var address = Label("txtAddress", "", TypeScale.Body, Palette.Secondary, TypeScale.MonoFace).Band(top: true, 656, 52, 48);
        var userCode = Label("txtCode", "", 88, Palette.Ink, TypeScale.MonoFace).Band(top: true, 716, 110, 48);
        code.Children(address, userCode);
        var bar = Node("Countdown").Band(top: true, 846, 10, 120).With(new Image { Color = Palette.DisabledSurface, CornerRadius = 5, RaycastTarget = false });
        var fillArea = Node("Fill Area").Fill();
        var fill = Node("Fill").Fill().With(new Image { Color = Palette.Secondary, GradientTo = Palette.Primary, CornerRadius = 5, RaycastTarget = false });
        fillArea.Add(fill);
        bar.Add(fillArea);
        var slider = bar.AddComponent(new Slider { FillRect = fill.Rect, MinValue = 0, MaxValue = 1, Value = 1, Interactable = false });
        code.Add(bar);
        var timeLeft = Label("txtTimeLeft", "", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace).Band(top: true, 866, 40, 64);
        var status = Label("txtStatus", "", TypeScale.Caption, Palette.Secondary, TypeScale.BodyBoldFace).Band(top: true, 910, 40, 48);
        code.Children(timeLeft, status);
        code.Add(Button("btnCopyCode", "Copy code", ui.OnClickCopyCode, ButtonKind.Tinted, IconKind.Copy, 120).Place(Pin.Bottom, -218, 72, 412, 120));
        code.Add(Button("btnOpenBrowser", "Open in browser", ui.OnClickOpenBrowser, ButtonKind.Primary, IconKind.Next, 120).Place(Pin.Bottom, 218, 72, 412, 120));
        code.Add(IconButton("btnCancel", IconKind.Close, ui.OnClickCancel, 96).Place(Pin.TopRight, -40, -40, 96, 96));
        card.Add(code);

        var problem = Node("ProblemView").Fill().Inactive();
        var badge = Box("Badge", Palette.Primary, 72, Palette.Accent).Place(Pin.Top, 0, -64, 144, 144);
        badge.Add(Glyph("Icon", IconKind.Close, Palette.Surface, 72, 7));
        problem.Add(badge);
        var problemTitle = Label("txtProblemTitle", "", TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace).Band(top: true, 236, 90, 64);
        var problemBody = Label("txtProblemBody", "", TypeScale.Body, Palette.InkSecondary, TypeScale.BodyFace, TextAnchor.UpperCenter).Band(top: true, 340, 110, 80);
        problem.Children(problemTitle, problemBody);
        problem.Add(Button("btnTryAgain", "Try again", ui.OnClickTryAgain).Band(top: false, 220, 132, 96));
        problem.Add(Button("btnClose", "Not now", ui.OnClickClose, ButtonKind.Tinted).Band(top: false, 64, 132, 96));
        card.Add(problem);

        ui.card = card;
        (ui.codeView, ui.problemView, ui.txtAddress, ui.txtCode, ui.imgQr, ui.countdown, ui.txtTimeLeft, ui.txtStatus, ui.txtProblemTitle, ui.txtProblemBody) =
            (code, problem, address.GetComponent<Text>(), userCode.GetComponent<Text>(), qr.GetComponent<RawImage>(), slider,
                timeLeft.GetComponent<Text>(), status.GetComponent<Text>(), problemTitle.GetComponent<Text>(), problemBody.GetComponent<Text>());
        return ScreenCanvas(UILoginPanel.CanvasName, 130, panel).With(ui);
    }
}
