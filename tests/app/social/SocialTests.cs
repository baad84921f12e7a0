using Wishreel.App.Social;
using Wishreel.Content.Server;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Social;

namespace Wishreel.Tests.App.Social;

[Collection("app")]
public class SocialTests
{
    private static void LogIn(SocialStage stage, FBscript script)
    {
        script.FBlogin();
        stage.RunUntil(() => stage.Sdk.IsLoggedIn && stage.Manager.ProfileName.Length > 0 && stage.Manager.AppLinkURL.Length > 0, "the login and the profile");
    }

    [Theory]
    [InlineData("Android OS 6.0.1 / API-23 (MMB29M/3377221)", 23, false)]
    [InlineData("Android OS 7.0 / API-24 (NRD90M/G930FXXU1DQAS)", 24, true)]
    [InlineData("Android OS 13 / API-33 (TP1A.220624.014)", 33, true)]
    [InlineData("Unix 6.1.0.0", 0, false)]
    [InlineData("Android OS / API-x1 (unknown)", 0, false)]
    public void The_sdk_starts_from_api_level_24_read_after_the_first_hyphen(string os, int level, bool starts)
    {
        using var stage = new SocialStage(operatingSystem: os);
        var init = new FB_SDK_init();
        stage.App.Game.AddRoot(new SceneObject("FBInit").With(init));
        stage.App.Host.Step();
        Assert.Equal((level, starts), (init.apiLevel, stage.Sdk.IsInitialized));
        Assert.Equal(level, FB_SDK_init.ApiLevel(os));
    }

    [Fact]
    public void The_desktop_form_gives_a_level_that_starts_the_sdk() =>
        Assert.True(FB_SDK_init.ApiLevel(new GraphSocialSdk(SocialSettings.None, new FileTokenStore("x"), new LoggedUrlOpener(), new Logger(null, false), a => a()).OperatingSystem) >= FB_SDK_init.MinimumApiLevel);

    [Fact]
    public void Share_while_logged_out_logs_in_first_and_a_second_tap_shares_the_app_link()
    {
        using var stage = new SocialStage();
        var (script, status) = stage.AddButtons();
        Assert.Equal(FacebookManager.NotLoggedIn, status.Value);

        script.Share();
        stage.RunUntil(() => stage.Sdk.IsLoggedIn && stage.Manager.ProfilePic != null && stage.Manager.AppLinkURL.Length > 0, "the login");
        Assert.Empty(stage.Fake.Dialogs);
        Assert.Equal(FacebookManager.LoggedIn, status.Value);
        Assert.Equal("Anna", stage.Manager.ProfileName);
        Assert.Equal((128f, 128f), (stage.Manager.ProfilePic!.Region.Width, stage.Manager.ProfilePic.Region.Height));
        Assert.Contains(stage.Browser.Opened, u => u.Contains("/social/device?user_code=", StringComparison.Ordinal));

        script.Share();
        stage.RunUntil(() => status.Value == FacebookManager.ShareSucceeded, "the share result");
        var dialog = Assert.Single(stage.Fake.Dialogs);
        Assert.Contains("/dialog/share?", dialog, StringComparison.Ordinal);
        Assert.Contains("href=" + Uri.EscapeDataString(stage.Fake.Switches.AppLink), dialog, StringComparison.Ordinal);
    }

    public static TheoryData<string, bool, string?> DialogOutcomes => new()
    {
        // fake's outcome, share (or the challenge), status text after it (null: unchanged)
        { "success", true, FacebookManager.ShareSucceeded },
        { "cancel", true, FacebookManager.ShareCancelled },
        { "error", true, FacebookManager.ShareFailed },
        { "empty", true, null },
        { "success", false, FacebookManager.ChallengeSucceeded },
        { "cancel", false, FacebookManager.ChallengeCancelled },
        { "error", false, FacebookManager.ChallengeFailed },
        { "empty", false, null },
    };

    [Theory]
    [MemberData(nameof(DialogOutcomes))]
    public void Dialog_results_are_told_apart_and_an_empty_one_changes_no_text(string outcome, bool share, string? text)
    {
        using var stage = new SocialStage(s => s.Dialog = outcome);
        var (script, status) = stage.AddButtons();
        LogIn(stage, script);
        int visits = stage.Browser.Visits;
        if (share)
            script.Share();
        else
            script.ShareWithUsers();
        if (text != null)
        {
            stage.RunUntil(() => status.Value == text, text);
        }
        else
        {
            stage.RunUntil(() => stage.Browser.Visits > visits, "the dialog's return");
            stage.App.Host.RunUntilReal(() => false, 0.3);
            Assert.Equal(FacebookManager.LoggedIn, status.Value);
        }
        if (!share)
            Assert.Contains("filters=app_users", Assert.Single(stage.Fake.Dialogs), StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_app_link_falls_back_and_later_shares_carry_the_fallback()
    {
        using var stage = new SocialStage(s => s.EmptyAppLink = true);
        var (script, status) = stage.AddButtons();
        LogIn(stage, script);
        Assert.Equal(SocialSettings.DefaultFallbackAppLink, stage.Manager.AppLinkURL);
        script.Share();
        stage.RunUntil(() => status.Value == FacebookManager.ShareSucceeded, "the share");
        Assert.Contains("href=" + Uri.EscapeDataString(SocialSettings.DefaultFallbackAppLink), Assert.Single(stage.Fake.Dialogs), StringComparison.Ordinal);
    }

    [Fact]
    public void A_picture_answer_without_a_picture_leaves_it_empty_and_the_wait_going_on()
    {
        using var stage = new SocialStage(s => s.NoPicture = true);
        var (script, _) = stage.AddButtons();
        int before = stage.App.Game.Routines.Count;
        LogIn(stage, script);
        stage.App.Host.Step(5);
        Assert.Null(stage.Manager.ProfilePic);
        Assert.True(stage.App.Game.Routines.Count > before, "no routine waits for the picture");
    }

    [Theory]
    [InlineData("error", "server_error")]
    [InlineData("deny", "access_denied")]
    public void A_failed_login_is_logged_and_leaves_the_previous_text(string login, string error)
    {
        using var stage = new SocialStage(s => s.Login = login);
        var (script, status) = stage.AddButtons();
        status.Value = "before";
        script.FBlogin();
        stage.RunUntil(() => stage.App.Host.Log.Lines.Any(l => l.Message == error), "the logged error");
        Assert.Equal("before", status.Value);
        Assert.False(stage.Sdk.IsLoggedIn);
    }

    [Fact]
    public void The_token_is_in_no_log_line_and_no_file_but_its_store_which_only_the_user_can_read()
    {
        using var stage = new SocialStage();
        var (script, status) = stage.AddButtons();
        LogIn(stage, script);
        script.Share();
        stage.RunUntil(() => status.Value == FacebookManager.ShareSucceeded, "the share");
        stage.App.Game.Prefs.Save();

        var token = Assert.Single(stage.Fake.IssuedTokens);
        Assert.DoesNotContain(stage.App.Host.Log.Lines, l => l.Message.Contains(token, StringComparison.Ordinal));
        var holding = Directory.GetFiles(stage.DataFolder, "*", SearchOption.AllDirectories)
            .Where(f => File.ReadAllText(f).Contains(token, StringComparison.Ordinal)).ToList();
        Assert.Equal([stage.Tokens.Path], holding);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(stage.Tokens.Path));
        Assert.DoesNotContain(stage.Browser.Opened, u => u.Contains(token, StringComparison.Ordinal));

        stage.Manager.LogOut();
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(stage.Tokens.Path), TimeSpan.FromSeconds(10)), "the logout left the token");
        Assert.False(stage.Sdk.IsLoggedIn);
    }

    [Fact]
    public void An_expired_stored_login_counts_as_logged_out_and_is_removed()
    {
        using var stage = new SocialStage(stored: new StoredToken("old-token", DateTimeOffset.UtcNow.AddMinutes(-1)));
        var (_, status) = stage.AddButtons();
        Assert.False(stage.Sdk.IsLoggedIn);
        Assert.Equal(FacebookManager.NotLoggedIn, status.Value);
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(stage.Tokens.Path), TimeSpan.FromSeconds(10)), "the logout left the token");
    }

    [Fact]
    public void Without_a_configured_network_every_button_says_so_and_nothing_else_happens()
    {
        using var stage = new SocialStage(configured: false);
        var (script, status) = stage.AddButtons();
        foreach (var tap in new Action[] { script.FBlogin, script.Share, script.Invite, script.ShareWithUsers })
        {
            status.Value = "-";
            tap();
            stage.App.Host.Step(2);
            Assert.Equal(FBscript.NotSetUp, status.Value);
        }
        Assert.Empty(stage.Browser.Opened);
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(stage.Tokens.Path), TimeSpan.FromSeconds(10)), "the logout left the token");
    }

    [Theory]
    [InlineData("https://graph.example.org/v1", true)]
    [InlineData("http://127.0.0.1:8080/social", true)]
    [InlineData("http://graph.example.org/v1", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_https_or_loopback_addresses_are_taken_from_the_settings(string address, bool taken) =>
        Assert.Equal(taken, SocialSettings.IsSafe(address, out _));
}
