using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Social;

/// <summary>The social network's buttons placed on other screens.</summary>
public static class SocialButtons
{
    /// <summary>
    /// For the play and share screen: "Share the app" and "Invite friends" side by side along the
    /// bottom, and the status line under the screen's title.
    /// </summary>
    public static void AddToPlayShare(SceneObject panel)
    {
        var social = new FBscript();
        var row = Node("SocialRow").Band(top: false, 72, 120).With(social);
        row.Add(Button("btnShareApp", "Share the app", social.Share, ButtonKind.Tinted, IconKind.Share, 120).Place(Pin.Center, -222, 0, 420, 120));
        row.Add(Button("btnInviteFriends", "Invite friends", social.ShareWithUsers, ButtonKind.Tinted, IconKind.Heart, 120).Place(Pin.Center, 222, 0, 420, 120));
        panel.Add(row);
        panel.Add(Label("txtSocialStatus", "", TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace).Band(top: true, 222, 40, 48).With(new SocialStatusLabel()));
    }
}
