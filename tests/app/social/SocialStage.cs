using Microsoft.AspNetCore.Builder;
using Wishreel.App.Social;
using Wishreel.Content.Server;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Social;
using Wishreel.Platform.UI;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.App.Social;

/// <summary>
/// Plays the user's browser: fetches each page the app opens, following redirects, so the
/// fake's verification page approves a login and its dialogs return to the app.
/// </summary>
public sealed class FetchingBrowser : IUrlOpener, IDisposable
{
    private readonly HttpClient _http = new();
    private int _visits;

    public List<string> Opened { get; } = [];

    /// <summary>Plays a machine whose browser does not start.</summary>
    public bool Refuses { get; set; }

    /// <summary>Opens pages without visiting them: the user has not come to the browser yet.</summary>
    public bool OnlyRecords { get; set; }

    /// <summary>Opens the app's share page but never goes on to the dialog: its tab is closed at once.</summary>
    public bool ClosesShareTabs { get; set; }

    /// <summary>Pages fully fetched, redirects and the app's return page included.</summary>
    public int Visits => Volatile.Read(ref _visits);

    public bool Open(string url)
    {
        if (Refuses)
            return false;
        Opened.Add(url);
        if (OnlyRecords)
            return true;
        Visit(url);
        return true;
    }

    /// <summary>Visits a page the way the user's browser would.</summary>
    public void Visit(string url)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                using var page = await _http.GetAsync(url).ConfigureAwait(false);
                // The app's share page: the user presses Continue, which opens the dialog.
                var html = await page.Content.ReadAsStringAsync().ConfigureAwait(false);
                var go = System.Text.RegularExpressions.Regex.Match(html, "id=\"go\" href=\"([^\"]+)\"");
                if (go.Success && !ClosesShareTabs)
                {
                    using var _ = await _http.GetAsync(System.Net.WebUtility.HtmlDecode(go.Groups[1].Value)).ConfigureAwait(false);
                }
            }
            catch (HttpRequestException)
            {
            }
            Interlocked.Increment(ref _visits);
        });
    }

    public void Dispose() => _http.Dispose();
}

/// <summary>The app on the headless host with the fake social network on loopback, an FBscript and a status label.</summary>
public sealed class SocialStage : IDisposable
{
    private readonly WebApplication _server;
    private readonly TempFolder _temp = new();

    /// <param name="stored">A login kept from an earlier run.</param>
    /// <param name="keptAcrossRuns">False plays a desktop whose secret service is missing or locked.</param>
    public SocialStage(Action<FakeSocialSwitches>? switches = null, string? operatingSystem = null, bool configured = true, StoredToken? stored = null,
        bool keptAcrossRuns = true, Wishreel.Platform.Photos.IPhotoDecoder? photos = null)
    {
        Fake = new FakeSocialService();
        switches?.Invoke(Fake.Switches);
        _server = Fake.StartAsync().GetAwaiter().GetResult();
        Root = new Uri(_server.Urls.First());
        if (stored != null)
            Tokens.SaveAsync(stored, CancellationToken.None).GetAwaiter().GetResult();
        App = new AppHost(Path.Combine(_temp.Path, "data"), services: s => s with { MakeSocial = game =>
        {
            if (!configured)
                return new UnconfiguredSocialSdk(game.Post, game.Services.Analytics);
            ITokenStore tokens = keptAcrossRuns ? Tokens : new SecretOrMemoryTokenStore(null, game.Log);
            Sdk = new GraphSocialSdk(FakeSocialService.Settings(Root), tokens, Browser, game.Log, game.Post)
            {
                OperatingSystem = operatingSystem ?? $"Test API-{GraphSocialSdk.DesktopApiLevel}",
                Analytics = game.Services.Analytics,
                ScratchFolder = Path.Combine(game.Services.DataFolder, "tmp"),
                SlowDownStep = TimeSpan.FromMilliseconds(100),
                DialogSilence = TimeSpan.FromSeconds(1),
                Photos = photos ?? game.Services.Photos,
            };
            return Sdk;
        } });
        App.Accepted();
    }

    public Uri Root { get; }
    public FakeSocialService Fake { get; }
    public FetchingBrowser Browser { get; } = new();
    public MemoryTokenStore Tokens { get; } = new();
    public AppHost App { get; }
    public GraphSocialSdk Sdk { get; private set; } = null!;
    public string DataFolder => Path.Combine(_temp.Path, "data");

    public FacebookManager Manager => FacebookManager.Instance(App.Game);

    /// <summary>An FBscript on its own object, with a status label the manager writes to.</summary>
    public (FBscript Script, Text Status) AddButtons()
    {
        var status = new Text { Value = "-" };
        App.Game.AddRoot(new SceneObject("Status", isRect: true).With(status));
        Manager.statusLabel = status;
        var script = new FBscript();
        App.Game.AddRoot(new SceneObject("Social").With(script));
        App.Host.Step();
        RunUntil(() => Wishreel.Platform.Social.SocialServices.For(App.Game).IsInitialized, "the network's start");
        App.Host.Step();
        return (script, status);
    }

    public void RunUntil(Func<bool> condition, string what) =>
        Assert.True(App.Host.RunUntilReal(condition, 20), $"timed out waiting for {what}");

    public void Dispose()
    {
        App.Dispose();
        Sdk?.Dispose();
        Browser.Dispose();
        _server.StopAsync().GetAwaiter().GetResult();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _temp.Dispose();
    }
}
