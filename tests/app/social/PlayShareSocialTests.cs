/*
 * Tests sharing the app from the screen shown after a video is saved. SaveAndFinish must run
 * first, since it brings up that screen with its social buttons. Without a provider the sheet
 * copies a message and offers a mail. With one, the network button logs in at the first tap and
 * posts at the next, and the result is told on both the sheet and the screen behind it.
 */
using Wishreel.App.Social;
using Wishreel.Content.Server;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Social;
using Wishreel.Platform.UI;
using Wishreel.Tests.App.Recording;

namespace Wishreel.Tests.App.Social;

public class PlayShareSocialTests
{
    private const string Sheet = UIShareApp.CanvasName + "/Panel/Sheet";

    [Fact]
    public void Without_a_provider_share_the_app_copies_the_link_and_offers_a_mail_and_no_social_text_shows()
    {
        using var stage = new SaveStage();
        stage.SaveAndFinish();
        var status = stage.Host.Find("CanvPlayShareExit/Panel/txtSocialStatus").GetComponent<Text>()!;
        Assert.False(status.Enabled);

        stage.Host.Click("CanvPlayShareExit/Panel/SocialRow/btnInviteFriends");
        stage.Host.Step();
        var share = (MemoryVideoShare)stage.Game.Services.Share;
        // With no network to supply an app link, the message carries the default fallback link.
        Assert.Equal(UIShareApp.InviteMessage(SocialSettings.DefaultFallbackAppLink), share.CopiedText);
        Assert.Equal(ShareOutcome.Copied, stage.Host.Find($"{Sheet}/txtStatus").GetComponent<Text>()!.Value);
        Assert.False(stage.Host.Find($"{Sheet}/btnNetwork").ActiveSelf);

        stage.Host.Click($"{Sheet}/btnEmail");
        // Single shows that the invite button itself opened no page: the mail is the first address
        // opened.
        var mail = Assert.Single(((Wishreel.Platform.Engine.MemoryUrlOpener)stage.Game.Services.Urls).Opened);
        Assert.StartsWith("mailto:?subject=", mail, StringComparison.Ordinal);
        // The link is looked for in its escaped form, because it travels inside the query of the
        // mailto address.
        Assert.Contains(Uri.EscapeDataString(SocialSettings.DefaultFallbackAppLink), mail, StringComparison.Ordinal);
    }

    [Fact]
    public async Task With_a_provider_the_sheet_posts_on_the_network_after_a_login_and_tells_it_on_the_screen()
    {
        var fake = new FakeSocialService();
        await using var server = await fake.StartAsync();
        using var browser = new FetchingBrowser();
        // The callback runs while the stage is being built and hands the client out through this
        // variable, so the test can watch its login state. Declared after the stage, the client is
        // also disposed before it.
        GraphSocialSdk? made = null;
        using var stage = new SaveStage(services: s => s with
        {
            MakeSocial = game => made = new GraphSocialSdk(FakeSocialService.Settings(new Uri(server.Urls.First())), new MemoryTokenStore(), browser, game.Log, game.Post),
        });
        using var sdk = made!;
        stage.SaveAndFinish();

        var status = stage.Host.Find("CanvPlayShareExit/Panel/txtSocialStatus").GetComponent<Text>()!;
        stage.Host.Click("CanvPlayShareExit/Panel/SocialRow/btnShareApp");
        stage.Host.Step();
        // Nobody has logged in yet, so the first copied message still has the fallback link.
        Assert.Equal(UIShareApp.ShareMessage(SocialSettings.DefaultFallbackAppLink), ((MemoryVideoShare)stage.Game.Services.Share).CopiedText);
        stage.Host.Click($"{Sheet}/btnNetwork");
        stage.Host.Step();
        Assert.True(stage.Host.Find($"{UILoginPanel.CanvasName}/Panel").ActiveSelf, "the login card is not shown over the play screen");
        // The app link arrives after the login itself, so both are awaited. The empty dialog list
        // then proves that the first tap logged in without posting.
        Assert.True(stage.Host.RunUntilReal(() => sdk.IsLoggedIn && FacebookManager.Instance(stage.Game).AppLinkURL.Length > 0, 20), "no login");
        Assert.Empty(fake.Dialogs);
        // The login brought the app's own link, which the message and the clipboard now carry.
        stage.Host.Step();
        var link = FacebookManager.Instance(stage.Game).AppLinkURL;
        Assert.Equal(UIShareApp.ShareMessage(link), ((MemoryVideoShare)stage.Game.Services.Share).CopiedText);
        Assert.Equal(UIShareApp.ShareMessage(link), stage.Host.Find($"{Sheet}/Message/txtMessage").GetComponent<Text>()!.Value);

        // The same button, now pressed while logged in, opens the share dialog.
        stage.Host.Click($"{Sheet}/btnNetwork");
        Assert.True(stage.Host.RunUntilReal(() => status.Value == FacebookManager.ShareSucceeded, 20), $"the status shows \"{status.Value}\"");
        // The outcome is told on the sheet, where the person is looking, as well as on the screen.
        Assert.True(stage.Host.RunUntilReal(() => stage.Host.Find($"{Sheet}/txtStatus").GetComponent<Text>()!.Value == FacebookManager.ShareSucceeded, 5), "the sheet does not tell the outcome");
        stage.Host.Click($"{Sheet}/btnClose");
        // Opened from the invite button, the sheet's network button sends a challenge instead of a
        // share. The final count of two is one dialog for each.
        stage.Host.Click("CanvPlayShareExit/Panel/SocialRow/btnInviteFriends");
        stage.Host.Click($"{Sheet}/btnNetwork");
        Assert.True(stage.Host.RunUntilReal(() => status.Value == FacebookManager.ChallengeSucceeded, 20), $"the status shows \"{status.Value}\"");
        Assert.Equal(2, fake.Dialogs.Count);
    }
}
