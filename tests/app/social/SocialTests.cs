/*
 * Exercises the social layer end to end: the SDK's start, the device-code login, the profile, the
 * share and challenge dialogs, and logout. Most tests build a SocialStage, call AddButtons to get
 * an FBscript and a status label, act through the script and wait for the label or the client to
 * change. Server behaviour is chosen by switches on the fake service and the user's by properties
 * of the fake browser, so a test must set them before the action they affect. Waits run on the
 * wall clock, since requests really pass over loopback.
 */
using Wishreel.App.Social;
using Wishreel.Content.Server;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Social;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Social;

public class SocialTests
{
    /// <summary>
    /// Waits for the name and the app link as well as the login, because they come in later answers
    /// and sharing needs the link. The picture is left out, so tests in which it fails can use this
    /// too.
    /// </summary>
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
        // The client's start answers through the loopback server, on the wall clock.
        if (starts)
            stage.App.Host.RunUntilReal(() => stage.Sdk.IsInitialized, 10);
        // The level and the start are compared as a pair, so a failure shows both. The static
        // reader must give the same level as the component did.
        Assert.Equal((level, starts), (init.apiLevel, stage.Sdk.IsInitialized));
        Assert.Equal(level, FB_SDK_init.ApiLevel(os));
    }

    /// <summary>
    /// Takes the operating system text a new client has by default and sends it through the same
    /// reader. If that text lost its hyphen or its number, the level would drop to 0 and the
    /// desktop app would never start its client.
    /// </summary>
    [Fact]
    public void The_desktop_form_gives_a_level_that_starts_the_sdk() =>
        Assert.True(FB_SDK_init.ApiLevel(new GraphSocialSdk(SocialSettings.None, new MemoryTokenStore(), new MemoryUrlOpener(), new Logger(null, false), a => a()).OperatingSystem) >= FB_SDK_init.MinimumApiLevel);

    [Fact]
    public void Share_while_logged_out_logs_in_first_and_a_second_tap_shares_the_app_link()
    {
        using var stage = new SocialStage();
        var (script, status) = stage.AddButtons();
        Assert.Equal(FacebookManager.NotLoggedIn, status.Value);

        // Logged out, Share does no more than log in: the dialog list is still empty once the
        // profile is complete. The user has to tap again, and that second tap opens the dialog.
        script.Share();
        stage.RunUntil(() => stage.Sdk.IsLoggedIn && stage.Manager.ProfilePic != null && stage.Manager.AppLinkURL.Length > 0, "the login");
        Assert.Empty(stage.Fake.Dialogs);
        Assert.Equal(FacebookManager.LoggedIn, status.Value);
        Assert.Equal("Anna", stage.Manager.ProfileName);
        Assert.Equal((128f, 128f), (stage.Manager.ProfilePic!.Region.Width, stage.Manager.ProfilePic.Region.Height));
        // The login was approved because the browser really fetched the device page that carries
        // the user code.
        Assert.Contains(stage.Browser.Opened, u => u.Contains("/social/device?user_code=", StringComparison.Ordinal));

        script.Share();
        stage.RunUntil(() => status.Value == FacebookManager.ShareSucceeded, "the share result");
        var dialog = Assert.Single(stage.Fake.Dialogs);
        Assert.Contains("/dialog/share?", dialog, StringComparison.Ordinal);
        // The link is compared in escaped form, as it stands in the dialog's query.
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
        // The login has already caused page visits, so the dialog's return is recognised by the
        // count rising above this number.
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
            // An empty result changes no text that could be waited for, so the browser's finished
            // visit is the sign that the dialog has returned.
            stage.RunUntil(() => stage.Browser.Visits > visits, "the dialog's return");
            // The condition is never true, so this simply runs the host for 0.3 seconds, time in
            // which an unwanted status text would show up. The label must still hold the text the
            // login put there.
            stage.App.Host.RunUntilReal(() => false, 0.3);
            Assert.Equal(FacebookManager.LoggedIn, status.Value);
        }
        // A challenge is told from a share by this filter in the dialog address.
        if (!share)
            Assert.Contains("filters=app_users", Assert.Single(stage.Fake.Dialogs), StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_app_link_falls_back_and_later_shares_carry_the_fallback()
    {
        using var stage = new SocialStage(s => s.EmptyAppLink = true);
        var (script, status) = stage.AddButtons();
        // This wait also needs a non-empty app link, which the fallback satisfies although the
        // server's answer was empty.
        LogIn(stage, script);
        Assert.Equal(SocialSettings.DefaultFallbackAppLink, stage.Manager.AppLinkURL);
        script.Share();
        stage.RunUntil(() => status.Value == FacebookManager.ShareSucceeded, "the share");
        Assert.Contains("href=" + Uri.EscapeDataString(SocialSettings.DefaultFallbackAppLink), Assert.Single(stage.Fake.Dialogs), StringComparison.Ordinal);
    }

    [Fact]
    public void A_picture_answer_without_a_picture_leaves_it_empty_and_no_wait_going_on()
    {
        using var stage = new SocialStage(s => s.NoPicture = true);
        var (script, _) = stage.AddButtons();
        // Counted before the login, so a routine still waiting for the picture at the end would
        // make the later count higher.
        int before = stage.App.Game.Routines.Count;
        LogIn(stage, script);
        // ProfilePicFailed separates a picture that will not come from one still on its way, since
        // ProfilePic is null in both cases.
        stage.RunUntil(() => stage.Manager.ProfilePicFailed, "the failed picture");
        stage.App.Host.Step(5);
        Assert.Null(stage.Manager.ProfilePic);
        Assert.Equal(before, stage.App.Game.Routines.Count);
    }

    [Theory]
    [InlineData("image/jpeg")]
    [InlineData("image/webp")]
    public void Profile_pictures_come_in_any_format_the_photo_decoder_reads(string type)
    {
        // One flat colour means that any pixel can be checked, whatever the picture is cropped or
        // scaled to.
        using var bitmap = new SkiaSharp.SKBitmap(160, 160);
        bitmap.Erase(new SkiaSharp.SKColor(0x7B, 0x5C, 0xFF));
        using var data = bitmap.Encode(type == "image/jpeg" ? SkiaSharp.SKEncodedImageFormat.Jpeg : SkiaSharp.SKEncodedImageFormat.Webp, 90);
        // The real Skia decoder is passed in, because reading these formats is the thing under
        // test.
        using var stage = new SocialStage(s => s.Picture = (data.ToArray(), type), photos: new Wishreel.Desktop.Photos.SkiaPhotoDecoder());
        var (script, _) = stage.AddButtons();
        LogIn(stage, script);
        // Either outcome ends the wait, so a decoding failure shows at once as a null sprite and
        // not as a timeout.
        stage.RunUntil(() => stage.Manager.ProfilePic != null || stage.Manager.ProfilePicFailed, "the picture");
        var sprite = stage.Manager.ProfilePic;
        Assert.NotNull(sprite);
        var texture = (Wishreel.Platform.Rendering.Texture2D)sprite.Texture;
        // The first byte should be the red value 0x7B, which is 123. Both formats are lossy at
        // quality 90, so 112 to 134 is allowed, 11 on either side. Red and blue swapped would give
        // about 255 and fail.
        Assert.InRange(texture.Pixels[0], 0x70, 0x86);
        // The scratch folder must exist, since GetFiles throws on a missing one, and must hold
        // nothing after the picture has been read.
        Assert.Empty(Directory.GetFiles(Path.Combine(stage.DataFolder, "tmp")));
    }

    public static TheoryData<string, LoginEnding?> LoginEndings => new()
    {
        // the fake's login switch, the ending the login card shows (null: logged in, card gone)
        { "approve", null },
        { "slow_down", null },
        // two polls lose the connection, the third is answered: a short outage does not end the login
        { "blip", null },
        { "deny", LoginEnding.Denied },
        { "pending", LoginEnding.Expired },
        { "cut", LoginEnding.NetworkLost },
        { "error", LoginEnding.Failed },
    };

    [Theory]
    [MemberData(nameof(LoginEndings))]
    public void Each_ending_of_a_login_shows_its_message_with_try_again_or_logs_in(string login, LoginEnding? ending)
    {
        // A pending login is given a life of one second so that it expires within the test. The
        // other endings get 300 seconds, so that expiry cannot come first.
        using var stage = new SocialStage(s => (s.Login, s.ExpiresIn) = (login, login == "pending" ? 1 : 300));
        var (script, status) = stage.AddButtons();
        script.FBlogin();
        var card = stage.App.Host.Find($"{UILoginPanel.CanvasName}/Panel");
        // LoginRunning turns false for success and failure alike, so one wait serves every row.
        // The steps after it let the card and the label follow.
        stage.RunUntil(() => !stage.Sdk.LoginRunning, "the login's ending");
        stage.App.Host.Step(2);
        if (ending == null)
        {
            Assert.True(stage.Sdk.IsLoggedIn);
            Assert.Equal(FacebookManager.LoggedIn, status.Value);
            Assert.False(card.ActiveSelf);
            return;
        }
        Assert.False(stage.Sdk.IsLoggedIn);
        Assert.Equal(FacebookManager.NotLoggedIn, status.Value);
        Assert.True(card.ActiveSelf);
        var title = stage.App.Host.Find($"{UILoginPanel.CanvasName}/Panel/Card/ProblemView/txtProblemTitle").GetComponent<Text>()!.Value;
        // The expected title comes from the panel's own Message method, so the wording can change
        // without touching this test, while a title for the wrong ending still fails.
        Assert.Equal(UILoginPanel.Message(ending.Value, "").Title, title);

        // Try again starts a new login from the card.
        stage.Fake.Switches.Login = "approve";
        stage.App.Host.Click($"{UILoginPanel.CanvasName}/Panel/Card/ProblemView/btnTryAgain");
        // The fake was switched to "approve" before the tap. Otherwise the new attempt would meet
        // the same ending as the first.
        stage.RunUntil(() => stage.Sdk.IsLoggedIn, "the second login");
        stage.App.Host.Step(2);
        Assert.False(card.ActiveSelf);
    }

    [Fact]
    public void The_login_card_shows_the_code_and_address_copies_the_code_and_cancel_ends_the_login_quietly()
    {
        // A login that stays pending keeps the card on its code view for as long as the checks
        // need.
        using var stage = new SocialStage(s => s.Login = "pending");
        // Set before the login, so the attempt to open the page at its start already fails and the
        // card has to say so.
        stage.Browser.Refuses = true;
        var (script, status) = stage.AddButtons();
        script.FBlogin();
        stage.RunUntil(() => stage.Sdk.PendingLogin != null, "the code");
        stage.App.Host.Step();
        const string view = UILoginPanel.CanvasName + "/Panel/Card/CodeView";
        string Shown(string name) => stage.App.Host.Find($"{view}/{name}").GetComponent<Text>()!.Value;
        var prompt = stage.Sdk.PendingLogin!;
        Assert.Equal((prompt.UserCode, UILoginPanel.Readable(prompt.VerificationUri)), (Shown("txtCode"), Shown("txtAddress")));
        // The countdown is running while the test reads it, so the pattern takes 5:00 down to
        // 4:50.
        Assert.Matches(@"^Code valid for (5:00|4:5\d)$", Shown("txtTimeLeft"));
        Assert.NotNull(stage.App.Host.Find($"{view}/QrFrame/imgQr").GetComponent<RawImage>()!.Texture);
        Assert.Equal(UILoginPanel.BrowserFailed, Shown("txtStatus"));

        // With no browser the code is copied to paste by hand, and the card says so.
        stage.App.Host.Click($"{view}/btnCopyCode");
        stage.App.Host.Step();
        Assert.Equal((prompt.UserCode, UILoginPanel.CopiedCode), (((MemoryVideoShare)stage.App.Game.Services.Share).CopiedText, Shown("txtStatus")));

        // A browser that starts on the second try clears the message.
        stage.Browser.Refuses = false;
        stage.Browser.OnlyRecords = true;
        stage.App.Host.Click($"{view}/btnOpenBrowser");
        stage.App.Host.Step();
        // The refused attempt is not in this list, because the fake browser records an address
        // only after it has agreed to open it. One entry therefore means one successful opening,
        // by the button.
        Assert.Equal([prompt.CompleteUri], stage.Browser.Opened);
        Assert.Equal(UILoginPanel.Waiting, Shown("txtStatus"));

        stage.App.Host.Click($"{view}/btnCancel");
        stage.RunUntil(() => !stage.Sdk.LoginRunning, "the cancelled login");
        // Leaves 0.3 seconds for a late message to bring the card back. A cancelled login must
        // leave it closed, unlike the endings that show a problem and offer another try.
        stage.App.Host.RunUntilReal(() => false, 0.3);
        Assert.False(stage.App.Host.Find($"{UILoginPanel.CanvasName}/Panel").ActiveSelf);
        Assert.Equal(FacebookManager.NotLoggedIn, status.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_share_whose_tab_is_closed_ends_as_cancelled_soon_and_so_does_cancel(bool closeTab)
    {
        using var stage = new SocialStage();
        var (script, status) = stage.AddButtons();
        // The login has to finish before the browser is changed: with OnlyRecords set, it would
        // never fetch the page that approves the login.
        LogIn(stage, script);
        (stage.Browser.ClosesShareTabs, stage.Browser.OnlyRecords) = (closeTab, !closeTab);
        script.Share();
        stage.App.Host.Step();
        // The share is pending in both cases, but they end differently. A closed tab has fetched
        // the share page and then goes silent, which the stage's one-second DialogSilence ends,
        // while the other case is ended by the call to CancelDialog.
        Assert.True(stage.Sdk.DialogPending);
        if (!closeTab)
            stage.Sdk.CancelDialog();
        stage.RunUntil(() => status.Value == FacebookManager.ShareCancelled, "the cancelled share");
        Assert.False(stage.Sdk.DialogPending);
        // Neither case went on from the share page, so the network has seen no dialog.
        Assert.Empty(stage.Fake.Dialogs);
    }

    [Fact]
    public void The_token_is_in_no_log_line_and_no_file_and_logout_forgets_it()
    {
        using var stage = new SocialStage();
        var (script, status) = stage.AddButtons();
        LogIn(stage, script);
        script.Share();
        stage.RunUntil(() => status.Value == FacebookManager.ShareSucceeded, "the share");
        // Writes the preferences out, so that the search through the data folder covers them too.
        stage.App.Game.Prefs.Save();

        var token = Assert.Single(stage.Fake.IssuedTokens);
        // The token must be in the token store, which shows that the searches below look for the
        // value really in use.
        Assert.Equal(token, stage.Tokens.Current?.AccessToken);
        Assert.DoesNotContain(stage.App.Host.Log.Lines, l => l.Message.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(Directory.GetFiles(stage.DataFolder, "*", SearchOption.AllDirectories), f => File.ReadAllText(f).Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(stage.Browser.Opened, u => u.Contains(token, StringComparison.Ordinal));

        stage.Manager.LogOut();
        // The client counts as logged out as soon as LogOut returns, but the store is emptied a
        // little later and has to be waited for.
        Assert.False(stage.Sdk.IsLoggedIn);
        stage.RunUntil(() => stage.Tokens.Current == null, "the forgotten token");
    }

    [Fact]
    public void An_expired_stored_login_counts_as_logged_out_and_is_removed()
    {
        // The expiry lies one minute in the past, so the token is dropped by its date. The test
        // never tells the fake to accept it.
        using var stage = new SocialStage(stored: new StoredToken("old-token", DateTimeOffset.UtcNow.AddMinutes(-1)));
        var (_, status) = stage.AddButtons();
        stage.RunUntil(() => stage.Sdk.IsInitialized, "the start");
        stage.App.Host.Step();
        Assert.False(stage.Sdk.IsLoggedIn);
        Assert.Equal(FacebookManager.NotLoggedIn, status.Value);
        Assert.Null(stage.Tokens.Current);
    }

    [Fact]
    public void A_login_kept_from_the_last_run_fetches_its_profile()
    {
        using var stage = new SocialStage(stored: new StoredToken("kept", DateTimeOffset.UtcNow.AddHours(1)));
        // The fake has to know the token before the profile is asked for. No login is called here,
        // so the name and picture must come through the stored one.
        stage.Fake.Accept("kept");
        stage.AddButtons();
        stage.RunUntil(() => stage.Manager.ProfileName == "Anna" && stage.Manager.ProfilePic != null, "the kept login's profile");
    }

    [Fact]
    public void Without_a_provider_nothing_is_offered_the_buttons_do_nothing_and_the_start_is_still_counted()
    {
        using var stage = new SocialStage(configured: false);
        // Added so that the app's activation is counted, which the last assertion looks for in the
        // analytics file even though there is no network.
        var init = new FB_SDK_init();
        stage.App.Game.AddRoot(new SceneObject("FBInit").With(init));
        var (script, status) = stage.AddButtons();
        var before = status.Value;
        // Each handler is followed by two frames, so a delayed reaction also shows up in the
        // status, the browser list or the login card.
        foreach (var tap in new Action[] { script.FBlogin, script.Share, script.Invite, script.ShareWithUsers })
        {
            tap();
            stage.App.Host.Step(2);
        }
        Assert.Equal(before, status.Value);
        Assert.Empty(stage.Browser.Opened);
        Assert.False(stage.App.Host.Find($"{UILoginPanel.CanvasName}/Panel").ActiveSelf);
        var events = File.ReadAllLines(Path.Combine(stage.DataFolder, Wishreel.Platform.Analytics.AnalyticsServices.DefaultFile));
        Assert.Contains(events, e => e.Contains("\"event\":\"Started\"", StringComparison.Ordinal));
        Assert.Contains(events, e => e.Contains($"\"event\":\"{SocialEvents.Activated}\"", StringComparison.Ordinal));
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
