using Wishreel.App.Catalogue;
using Wishreel.App.Preview;
using Wishreel.App.Shell;

namespace Wishreel.Tests.App.Shell;

public class AppStateTests
{
    [Fact]
    public void Two_games_in_one_process_keep_their_own_state_and_a_frame_sees_its_own_game()
    {
        using var first = new AppHost();
        using var second = new AppHost();

        // Outside a frame the static names are the game made last.
        PreviewScript.isPreviewScreen = true;
        UICategory.selectCategory = 3;
        Assert.True(AppState.Of(second.Game).isPreviewScreen);
        Assert.False(AppState.Of(first.Game).isPreviewScreen);
        Assert.Equal(0, AppState.Of(first.Game).Part<CatalogueState>().selectCategory);

        // Inside a frame they are that frame's game, and after it the outer one again.
        (bool Preview, int Category) seen = (true, -1);
        first.Game.Post(() => seen = (PreviewScript.isPreviewScreen, UICategory.selectCategory));
        first.Host.Step();
        Assert.Equal((false, 0), seen);
        Assert.Equal(3, UICategory.selectCategory);

        SharedFlags.Reset();
        Assert.False(AppState.Of(second.Game).isPreviewScreen);
        Assert.Equal(0, UICategory.selectCategory);
    }
}
