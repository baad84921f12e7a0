using Wishreel.App.Social;
using Wishreel.Content.Server;
using Wishreel.Platform.Social;
using Wishreel.Platform.UI;
using Wishreel.Tests.App.Recording;

namespace Wishreel.Tests.App.Social;

public class PlayShareSocialTests
{
    [Fact]
    public async Task Share_the_app_on_the_play_screen_logs_in_then_shares_and_tells_it_on_the_screen()
    {
        var fake = new FakeSocialService();
        await using var server = await fake.StartAsync();
        var root = new Uri(server.Urls.First());
        using var browser = new FetchingBrowser();
        var settings = new SocialSettings
        {
            AppId = FakeSocialService.AppId,
            GraphBase = new Uri(root, "social/graph"),
            AuthBase = new Uri(root, "social/auth"),
            DialogBase = new Uri(root, "social"),
        };
        GraphSocialSdk? made = null;
        using var stage = new SaveStage(services: s => s with
        {
            MakeSocial = game => made = new GraphSocialSdk(settings, new FileTokenStore(Path.Combine(game.Services.DataFolder, FileTokenStore.FileName)), browser, game.Log, game.Post),
        });
        using var sdk = made!;
        stage.SaveAndFinish();

        const string row = "CanvPlayShareExit/Panel/SocialRow";
        var status = stage.Host.Find("CanvPlayShareExit/Panel/txtSocialStatus").GetComponent<Text>()!;
        stage.Host.Click($"{row}/btnShareApp");
        Assert.True(stage.Host.RunUntilReal(() => sdk.IsLoggedIn && FacebookManager.Instance(stage.Game).AppLinkURL.Length > 0, 20), "no login");
        Assert.Empty(fake.Dialogs);

        stage.Host.Click($"{row}/btnShareApp");
        Assert.True(stage.Host.RunUntilReal(() => status.Value == FacebookManager.ShareSucceeded, 20), $"the status shows \"{status.Value}\"");
        stage.Host.Click($"{row}/btnInviteFriends");
        Assert.True(stage.Host.RunUntilReal(() => status.Value == FacebookManager.ChallengeSucceeded, 20), $"the status shows \"{status.Value}\"");
        Assert.Equal(2, fake.Dialogs.Count);
    }
}
