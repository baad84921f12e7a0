using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Social;

namespace Wishreel.Desktop.Social;

/// <summary>
/// The social network on the desktop: its settings from the data folder and the token kept in
/// the secret service where there is one, else (or while that store is locked) in a file only the
/// user can read.
/// </summary>
public sealed class DesktopSocial : IDisposable
{
    private readonly GraphSocialSdk? _sdk;
    private SecretServiceTokenStore? _secrets;

    public DesktopSocial(Game game, ILog log)
    {
        var settings = SocialSettings.Load(game.Services.DataFolder, log);
        if (!settings.IsConfigured)
            return;
        var account = Path.GetFullPath(game.Services.DataFolder);
        var file = new FileTokenStore(Path.Combine(game.Services.DataFolder, FileTokenStore.FileName));
        var tokens = new OpenedOnUseTokenStore(() =>
        {
            _secrets = SecretServiceTokenStore.TryOpen(account, log);
            ITokenStore store = _secrets == null ? file : new FallbackTokenStore(_secrets, file, log);
            log.Info($"The social network's login is kept in the {store.Kind} store.");
            return store;
        });
        log.Info("The social network is set up.");
        _sdk = new GraphSocialSdk(settings, tokens, game.Services.Urls, log, game.Post);
    }

    /// <summary>The client the game uses: the configured one, else the form that says sharing is not set up.</summary>
    public ISocialSdk SdkFor(Game game) => _sdk ?? (ISocialSdk)new UnconfiguredSocialSdk(game.Post);

    public void Dispose()
    {
        _sdk?.Dispose();
        _secrets?.Dispose();
    }
}
