/*
 * Follows the account row of the settings screen through login, logout, a login kept from an
 * earlier run, a login kept for this run only, and no provider at all. SocialStage supplies the
 * app, the fake network and a browser that approves logins by fetching the page. Answers come over
 * a loopback server in real time, so tests wait with RunUntil and then step a frame or two for the
 * row to catch up. Expected texts come from the constants of UIAccountRow and FacebookManager.
 */
using Wishreel.App.Social;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Social;

public class AccountRowTests
{
    private const string Row = "CanvSetting/Panel/Account";

    /// <summary>
    /// Finds the label again at each call, so it can be used inside a wait condition and gives the
    /// text of that moment.
    /// </summary>
    private static string Shown(SocialStage stage, string child) => stage.App.Host.Find($"{Row}/{child}").GetComponent<Text>()!.Value;

    [Fact]
    public void The_settings_row_logs_in_shows_the_name_and_picture_and_logs_out()
    {
        using var stage = new SocialStage();
        stage.App.Host.Click("CanvMainMenu/Panel/btnSetting");
        Assert.Equal((UIAccountRow.LoggedOutName, FacebookManager.NotLoggedIn), (Shown(stage, "txtName"), Shown(stage, "txtStatus")));

        stage.App.Host.Click($"{Row}/btnLogin");
        // The name and the picture arrive separately, so both are awaited. The name is read from
        // the row but the picture from the manager, and the step after this lets the row show it.
        stage.RunUntil(() => Shown(stage, "txtName") == "Anna" && stage.Manager.ProfilePic != null, "the name on the row");
        stage.App.Host.Step();
        Assert.Equal(FacebookManager.LoggedIn, Shown(stage, "txtStatus"));
        Assert.Same(stage.Manager.ProfilePic, stage.App.Host.Find($"{Row}/Picture/imgPicture").GetComponent<Image>()!.Sprite);
        Assert.False(stage.App.Host.Find($"{Row}/btnLogin").ActiveSelf);

        stage.App.Host.Click($"{Row}/btnLogout");
        stage.App.Host.Step();
        Assert.Equal((UIAccountRow.LoggedOutName, FacebookManager.NotLoggedIn), (Shown(stage, "txtName"), Shown(stage, "txtStatus")));
        Assert.True(stage.App.Host.Find($"{Row}/btnLogin").ActiveSelf);
    }

    /// <param name="profileLate">The profile's answers come seconds after the app link's, whose refusal alone drops the login.</param>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_login_kept_from_the_last_run_shows_on_the_row_and_one_the_network_refuses_asks_for_a_new_login(bool accepted, bool profileLate)
    {
        using var stage = new SocialStage(switches: s => s.ProfileDelaySeconds = profileLate ? 5 : 0,
            stored: new Wishreel.Platform.Social.StoredToken("kept", DateTimeOffset.UtcNow.AddHours(1)));
        // The fake network accepts a token it did not issue only after being told to. Without this
        // call, the stored "kept" token is refused although its expiry is an hour ahead.
        if (accepted)
            stage.Fake.Accept("kept");
        stage.App.Host.Click("CanvMainMenu/Panel/btnSetting");
        if (accepted)
        {
            // No login button is pressed on this path, so the name can come only from the stored
            // token.
            stage.RunUntil(() => Shown(stage, "txtName") == "Anna", "the kept login's name");
            Assert.Equal(FacebookManager.LoggedIn, Shown(stage, "txtStatus"));
            Assert.True(stage.App.Host.Find($"{Row}/btnLogout").ActiveSelf);
            return;
        }
        // An empty token store is the sign that the refusal has been handled. The row is redrawn
        // later, hence the two steps before it is read.
        stage.RunUntil(() => stage.Tokens.Current == null, "the refused login to be forgotten");
        stage.App.Host.Step(2);
        Assert.Equal((UIAccountRow.LoggedOutName, FacebookManager.NotLoggedIn), (Shown(stage, "txtName"), Shown(stage, "txtStatus")));
        Assert.True(stage.App.Host.Find($"{Row}/btnLogin").ActiveSelf);
        Assert.False(stage.Sdk.IsLoggedIn);
    }

    [Fact]
    public void A_login_kept_for_this_run_only_says_it_will_be_asked_again()
    {
        // This makes the stage use a token store with no secret service behind it, so the login is
        // held in memory alone.
        using var stage = new SocialStage(keptAcrossRuns: false);
        stage.App.Host.Click("CanvMainMenu/Panel/btnSetting");
        stage.App.Host.Click($"{Row}/btnLogin");
        stage.RunUntil(() => Shown(stage, "txtName") == "Anna", "the name on the row");
        stage.App.Host.Step();
        var note = stage.App.Host.Find($"{Row}/txtNote").GetComponent<Text>()!;
        // The note takes the place of the status line: one text is enabled and the other disabled,
        // though the login itself succeeded.
        Assert.Equal((UIAccountRow.ForThisRunNote, true), (note.Value, note.Enabled));
        Assert.False(stage.App.Host.Find($"{Row}/txtStatus").GetComponent<Text>()!.Enabled);
    }

    [Fact]
    public void Without_a_provider_the_row_says_in_one_line_what_it_needs_and_offers_no_button()
    {
        // The stage then supplies UnconfiguredSocialSdk, and the row hides both buttons, not just
        // the login one.
        using var stage = new SocialStage(configured: false);
        stage.App.Host.Click("CanvMainMenu/Panel/btnSetting");
        stage.App.Host.Step();
        var note = stage.App.Host.Find($"{Row}/txtNote").GetComponent<Text>()!;
        Assert.Equal((UIAccountRow.NoProviderNote, true), (note.Value, note.Enabled));
        Assert.False(stage.App.Host.Find($"{Row}/txtStatus").GetComponent<Text>()!.Enabled);
        Assert.False(stage.App.Host.Find($"{Row}/btnLogin").ActiveSelf);
        Assert.False(stage.App.Host.Find($"{Row}/btnLogout").ActiveSelf);
    }
}
