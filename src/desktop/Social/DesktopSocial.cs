using Wishreel.Content.Server;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Social;

namespace Wishreel.Desktop.Social;

/// <summary>
/// The social network on the desktop: its settings from --social-config or the data folder's
/// social.json, or the loopback fake started inside the app for --fake-social; the token kept in
/// the secret service, else in memory for this run. A clear-text token file left by an earlier
/// version is removed whether or not a network is configured.
/// </summary>
public sealed class DesktopSocial : IDisposable
{
    private readonly GraphSocialSdk? _sdk;
    private readonly SecretServiceTokenStore? _secrets;
    private readonly Microsoft.AspNetCore.Builder.WebApplication? _fake;

    public DesktopSocial(Game game, HostOptions options, ILog log)
    {
        OldTokenFile.Remove(game.Services.DataFolder, log);
        SocialSettings settings;
        if (options.FakeSocial)
        {
            var fake = new FakeSocialService();
            fake.Switches.TryLogin(options.FakeSocialLogin);
            _fake = fake.StartAsync().GetAwaiter().GetResult();
            var root = new Uri(_fake.Urls.First());
            settings = FakeSocialService.Settings(root);
            log.Info($"The stand-in social network runs on {root}; a login is approved when its page is opened.");
        }
        else
        {
            settings = options.SocialConfig is { } file ? SocialSettings.LoadFile(file, log) : SocialSettings.Load(game.Services.DataFolder, log);
        }
        if (!settings.IsConfigured)
            return;
        _secrets = new SecretServiceTokenStore(Path.GetFullPath(game.Services.DataFolder));
        var tokens = new SecretOrMemoryTokenStore(_secrets, log);
        _sdk = new GraphSocialSdk(settings, tokens, game.Services.Urls, log, game.Post)
        {
            Photos = game.Services.Photos,
            Analytics = game.Services.Analytics,
            ScratchFolder = Path.Combine(game.Services.DataFolder, "tmp"),
        };
    }

    /// <summary>The client the game uses: the configured one, else the form without a network.</summary>
    public ISocialSdk SdkFor(Game game) => _sdk ?? (ISocialSdk)new UnconfiguredSocialSdk(game.Post, game.Services.Analytics);

    public void Dispose()
    {
        _sdk?.Dispose();
        _secrets?.Dispose();
        if (_fake != null)
        {
            _fake.StopAsync().GetAwaiter().GetResult();
            _fake.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
