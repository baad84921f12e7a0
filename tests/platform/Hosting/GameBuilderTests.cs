using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Network;
using Wishreel.Platform.Recording;

namespace Wishreel.Tests.Platform.Hosting;

public class GameBuilderTests
{
    [Fact]
    public void Changes_apply_in_order_and_content_is_made_once_with_the_game()
    {
        using var temp = new TempFolder();
        using var log = new Logger(null, toConsole: false);
        var network = new SettableNetworkStatus { IsReachable = false };
        Game? madeFor = null;
        var builder = new GameBuilder(temp.Path, log)
            .With(s => s with { Network = new SettableNetworkStatus() })
            .With(s => s with { Network = network, MakeContent = g => { madeFor = g; return new ContentServices(g, "http://127.0.0.1:9/config.json"); } });

        var game = builder.Build(new SceneList().Add(new SceneDefinition("Empty", _ => [])));

        Assert.Same(network, game.Network);
        Assert.Same(game, madeFor);
        Assert.Equal("http://127.0.0.1:9/config.json", game.Services.Content.Remote.Address!.ToString());
        Assert.IsType<MemoryVideoEncoders>(builder.Encoders);
        game.Prefs.Save();
        Assert.True(File.Exists(Path.Combine(temp.Path, "prefs.json")));
        // One set of services serves one game: a second would share its cache and downloads.
        Assert.Throws<InvalidOperationException>(() => new Game(game.Services, new SceneList()));
        game.Services.Content.Dispose();
    }
}
