using Wishreel.App.Social;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Social;

[Collection("app")]
public class AccountRowTests
{
    private const string Row = "CanvSetting/Panel/Account";

    private static string Shown(SocialStage stage, string child) => stage.App.Host.Find($"{Row}/{child}").GetComponent<Text>()!.Value;

    [Fact]
    public void The_settings_row_logs_in_shows_the_name_and_picture_and_logs_out()
    {
        using var stage = new SocialStage();
        stage.App.Host.Click("CanvMainMenu/Panel/btnSetting");
        Assert.Equal((UIAccountRow.LoggedOutName, FacebookManager.NotLoggedIn), (Shown(stage, "txtName"), Shown(stage, "txtStatus")));

        stage.App.Host.Click($"{Row}/btnLogin");
        stage.RunUntil(() => Shown(stage, "txtName") == "Anna" && stage.Manager.ProfilePic != null, "the name on the row");
        stage.App.Host.Step();
        Assert.Equal(FacebookManager.LoggedIn, Shown(stage, "txtStatus"));
        Assert.Same(stage.Manager.ProfilePic, stage.App.Host.Find($"{Row}/Picture/imgPicture").GetComponent<Image>()!.Sprite);
        Assert.False(stage.App.Host.Find($"{Row}/btnLogin").ActiveSelf);

        stage.App.Host.Click($"{Row}/btnLogout");
        stage.App.Host.Step();
        Assert.Equal((UIAccountRow.LoggedOutName, FacebookManager.NotLoggedIn), (Shown(stage, "txtName"), Shown(stage, "txtStatus")));
        Assert.True(stage.App.Host.Find($"{Row}/btnLogin").ActiveSelf);
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(stage.Tokens.Path), TimeSpan.FromSeconds(10)), "the logout left the token");
    }

    [Fact]
    public void Without_a_configured_network_the_row_says_so()
    {
        using var stage = new SocialStage(configured: false);
        stage.App.Host.Click("CanvMainMenu/Panel/btnSetting");
        stage.App.Host.Click($"{Row}/btnLogin");
        stage.App.Host.Step();
        Assert.Equal(FBscript.NotSetUp, Shown(stage, "txtStatus"));
        Assert.Empty(stage.Browser.Opened);
    }
}
