/*
 * Runs the catalogue app against a loopback content server and makes chosen downloads fail, to
 * check what the user is told and whether the app recovers. Most tests set the server's Fault
 * handler, which returns true once it has dealt with a request and false to leave it to the
 * server. They build a CatalogueApp, pump it until a notice shows, then lift the fault and press
 * Try again within the same run. Faults and network settings must be in place before the app is
 * built, because downloads begin while it opens. The remaining tests cover an unknown or missing
 * network and a free space query without an answer.
 */
using Microsoft.AspNetCore.Http;
using Wishreel.App.Catalogue;
using Wishreel.App.Shell;
using Wishreel.Platform.Content;
using Wishreel.Platform.Network;
using Wishreel.Tests.Platform.Content;

namespace Wishreel.Tests.App.Catalogue;

/// <summary>A start-up that goes wrong always ends in a working menu or a message the user can act on.</summary>
public sealed class StartupFailureTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method runs, so no test sees
    /// the null.
    /// </summary>
    private LoopbackContent _content = null!;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case meets files left by
    /// another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wishreel-app-").FullName;

    public async Task InitializeAsync()
    {
        _content = await LoopbackContent.StartAsync();
        // One theme in each of the seven categories. The thumbnail tests rely on these counts.
        _content.PutCatalogue(themes: [1, 1, 1, 1, 1, 1, 1]);
    }

    /// <summary>
    /// Each row names a start-up file to refuse and the message that belongs to it, so a failure
    /// has to be traced to its own download and not reported in general terms.
    /// </summary>
    [Theory]
    [InlineData("config.json", RetryNotice.ServerMessage)]
    [InlineData("audiobundle", RetryNotice.MusicMessage)]
    [InlineData("canvhowtouse", RetryNotice.TutorialMessage)]
    public void A_refused_start_up_download_is_told_and_try_again_works_in_the_same_run(string refused, string message)
    {
        // The handler captures this variable, not its value, so setting it to false later changes
        // the answers of the server that is already running.
        bool refusing = true;
        _content.Fault = async ctx =>
        {
            // The leading slash makes the whole last path segment match: "/config.json" is caught,
            // "/myconfig.json" is not.
            if (!refusing || !ctx.Request.Path.Value!.EndsWith("/" + refused, StringComparison.Ordinal))
                return false;
            // The status has to be set before the body is written, because the first write sends
            // the headers.
            ctx.Response.StatusCode = 500;
            await ctx.Response.WriteAsync("broken");
            return true;
        };
        using var app = new CatalogueApp(_content, _folder);
        var problem = app.App.Host.Find("CanvMainMenu/Panel/RetryNotice");
        Assert.True(app.Pump(() => problem.ActiveSelf), "no message for the failed download");
        Assert.Equal(message, app.App.Host.Find("CanvMainMenu/Panel/RetryNotice/txtProblem").GetComponent<Wishreel.Platform.UI.Text>()!.Value);
        Assert.False(app.Button("CanvMainMenu/Panel/Startbtn").Interactable);
        Assert.False(app.Button("CanvMainMenu/Panel/btnSetting").Interactable);
        Assert.Equal(0, app.Game.Prefs.GetInt(PPs.PPsLoadingComplete));

        // The fault is lifted before the click, or the new request could be refused as well.
        refusing = false;
        app.App.Host.Click("CanvMainMenu/Panel/RetryNotice/btnRetry");
        Assert.True(app.Pump(() => app.StartReady), "try again did not bring the menu to life");
        Assert.False(problem.ActiveSelf);
        Assert.Equal(1, app.Game.Prefs.GetInt(PPs.PPsLoadingComplete));
        Assert.True(app.App.Host.Find("CanvMainMenu/Panel/StartupLoading").ActiveSelf);
    }

    [Fact]
    public void A_stalled_start_up_download_fails_after_the_idle_time_and_is_told()
    {
        // The handler goes in before the app is built, and it is not lifted again because this
        // test ends at the message.
        StallOn("/audiobundle");
        // Set before the first frame: the start-up downloads begin while the app is being opened.
        using var app = new CatalogueApp(_content, _folder, configure: g => g.Services.Content.Downloads.IdleTimeout = TimeSpan.FromSeconds(0.5));
        Assert.True(app.Pump(() => app.App.Host.Find("CanvMainMenu/Panel/RetryNotice").ActiveSelf, 15));
        Assert.Equal(RetryNotice.SlowMessage, app.App.Host.Find("CanvMainMenu/Panel/RetryNotice/txtProblem").GetComponent<Wishreel.Platform.UI.Text>()!.Value);
    }

    /// <summary>
    /// The first value picks the case in the test's switch, the second is the expected text.
    /// Answers that end badly give the catalogue message, answers that don't finish in time give
    /// the slow one. A name without a case of its own falls to the default and is trickled, as
    /// "trickled" itself is.
    /// </summary>
    public static TheoryData<string, string> CatalogueFaults => new()
    {
        { "refused", RetryNotice.CatalogueMessage },
        { "missing", RetryNotice.CatalogueMessage },
        { "damaged", RetryNotice.CatalogueMessage },
        { "cut short", RetryNotice.CatalogueMessage },
        { "stalled", RetryNotice.SlowMessage },
        { "trickled", RetryNotice.SlowMessage },
    };

    /// <summary>A catalogue that cannot be read is no dead end: the category screen says so and its Try again reads it anew.</summary>
    [Theory]
    [MemberData(nameof(CatalogueFaults))]
    public void A_catalogue_fault_is_told_with_a_try_again_that_works_in_the_same_run(string fault, string message)
    {
        bool faulty = true;
        // The good bytes are read once, up front, and serve as the source for the damaged, cut and
        // trickled answers.
        var manifest = File.ReadAllBytes(Path.Combine(_content.BundlesFolder, "catalogue"));
        _content.Fault = async ctx =>
        {
            if (!faulty || !ctx.Request.Path.Value!.EndsWith("/catalogue", StringComparison.Ordinal))
                return false;
            switch (fault)
            {
                case "refused": ctx.Response.StatusCode = 503; break;
                case "missing": ctx.Response.StatusCode = 404; break;
                case "damaged":
                    // Works on a copy because the handler may run more than once. A second XOR on
                    // the shared array would repair it: 0x10 becomes 0x4A, and 0x4A becomes 0x10
                    // again. The length stays the same, so just the content is wrong.
                    var bad = (byte[])manifest.Clone();
                    bad[bad.Length / 2] ^= 0x5A;
                    await ctx.Response.Body.WriteAsync(bad);
                    break;
                case "cut short":
                    // Promises the full length, sends the first half and drops the connection, so
                    // the client sees a body that ends early. Of 1001 bytes, 500 are sent.
                    ctx.Response.ContentLength = manifest.Length;
                    await ctx.Response.Body.WriteAsync(manifest.AsMemory(0, manifest.Length / 2));
                    ctx.Abort();
                    break;
                case "stalled":
                    // Holds the request open until the client hangs up. The empty continuation
                    // absorbs the cancellation, so the handler ends normally instead of throwing.
                    await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                    break;
                default:
                    await Trickle(ctx, manifest);
                    break;
            }
            return true;
        };
        using var app = new CatalogueApp(_content, _folder, configure: g =>
        {
            // Each limit catches a different fault. Half a second without data ends the stalled
            // answer; the trickled one sends something every tenth of a second and so has to be
            // caught by its rate over the one-second window.
            g.Services.Content.Downloads.IdleTimeout = TimeSpan.FromSeconds(0.5);
            g.Services.Content.Downloads.RateWindow = TimeSpan.FromSeconds(1);
        });
        app.OpenCategories();
        var notice = app.App.Host.Find("CanvCategory/Panel/RetryNotice");
        Assert.True(app.Pump(() => notice.ActiveSelf, 15), "no notice for the catalogue");
        // The fault belongs on the category screen itself, so the separate error canvas must stay
        // closed.
        Assert.False(app.App.IsOpen(CanvasNames.Error));
        Assert.Equal(message, app.App.Host.Find("CanvCategory/Panel/RetryNotice/txtProblem").GetComponent<Wishreel.Platform.UI.Text>()!.Value);

        // The order matters: the server is healthy and the limits are back to normal before the
        // click that starts the new download.
        faulty = false;
        LongLimits(app);
        app.App.Host.Click("CanvTouch/Panel/Touch");
        app.App.Host.Click("CanvCategory/Panel/RetryNotice/btnRetry");
        app.WaitForCategories();
        Assert.False(notice.ActiveSelf);
        Assert.NotNull(Assetbundle2.manifest);
    }

    /// <summary>Ten bytes every tenth of a second: enough to keep any idle timer quiet, far too slow to finish.</summary>
    private static async Task Trickle(HttpContext ctx, byte[] body)
    {
        // The full length is announced, so the client knows how much is still due while the pieces
        // creep in.
        ctx.Response.ContentLength = body.Length;
        for (int at = 0; at < body.Length && !ctx.RequestAborted.IsCancellationRequested; at += 10)
        {
            // Math.Min shortens the last piece: a body of 25 bytes goes out as 10, 10 and 5.
            await ctx.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(10, body.Length - at)));
            // Without the flush, small pieces could wait in the buffer and leave together, and the
            // idle timer would see a pause.
            await ctx.Response.Body.FlushAsync();
            // A client that hangs up ends the delay early. The continuation absorbs the
            // cancellation and the loop condition then stops the sending.
            await Task.Delay(100, ctx.RequestAborted).ContinueWith(_ => { });
        }
    }

    /// <summary>
    /// InitializeAsync made the catalogue while the love bundle held one theme. Putting a six-theme
    /// bundle in its place leaves the catalogue's entry as it was, so the download exceeds what was
    /// announced.
    /// </summary>
    [Fact]
    public void A_thumbnail_bundle_larger_than_the_catalogue_says_is_told_so_and_try_again_does_not_meet_the_same_refusal()
    {
        // The server rebuilt the love thumbnails after the catalogue it serves was made.
        _content.Put(ContentFixtures.Thumbnails("love", 6));
        using var app = new CatalogueApp(_content, _folder);
        app.OpenCategories();
        var notice = app.App.Host.Find("CanvCategory/Panel/RetryNotice");
        Assert.True(app.Pump(() => notice.ActiveSelf), "no notice for the refused thumbnails");
        Assert.Equal(RetryNotice.LargerMessage, app.App.Host.Find("CanvCategory/Panel/RetryNotice/txtProblem").GetComponent<Wishreel.Platform.UI.Text>()!.Value);
        var love = app.Thumbnails.btnLove!.GetComponent<Wishreel.Platform.UI.Button>()!;
        Assert.False(love.Interactable);

        app.App.Host.Click("CanvTouch/Panel/Touch");
        app.App.Host.Click("CanvCategory/Panel/RetryNotice/btnRetry");
        // Nothing on the server changed between the two attempts, so success here means that the
        // app itself no longer holds the bundle to the old size.
        Assert.True(app.Pump(() => love.Interactable), "try again was refused for the same size again");
        Assert.False(notice.ActiveSelf);
    }

    [Theory]
    [InlineData("refused", RetryNotice.ThumbnailsMessage)]
    [InlineData("trickled", RetryNotice.SlowMessage)]
    public void A_failed_thumbnail_bundle_is_told_on_the_category_screen_and_only_it_is_fetched_again(string fault, string message)
    {
        bool refusing = true;
        _content.Fault = async ctx =>
        {
            // Just the love bundle is touched; the other six categories load normally beside it.
            if (!refusing || !ctx.Request.Path.Value!.EndsWith("/_love", StringComparison.Ordinal))
                return false;
            if (fault == "trickled")
            {
                await Trickle(ctx, File.ReadAllBytes(Path.Combine(_content.BundlesFolder, "_love")));
                return true;
            }
            ctx.Response.StatusCode = 404;
            await ctx.Response.WriteAsync("gone");
            return true;
        };
        // The trickled row needs the short rate window. The idle limit keeps its usual value, as
        // neither fault here leaves the line silent.
        using var app = new CatalogueApp(_content, _folder, configure: g => g.Services.Content.Downloads.RateWindow = TimeSpan.FromSeconds(1));
        app.OpenCategories();
        var notice = app.App.Host.Find("CanvCategory/Panel/RetryNotice");
        Assert.True(app.Pump(() => notice.ActiveSelf), "no notice for the thumbnails");
        Assert.Equal(message, app.App.Host.Find("CanvCategory/Panel/RetryNotice/txtProblem").GetComponent<Wishreel.Platform.UI.Text>()!.Value);
        var love = app.Thumbnails.btnLove!.GetComponent<Wishreel.Platform.UI.Button>()!;
        Assert.False(love.Interactable);
        // Seven categories less love leaves six: one failed bundle must not lock the others.
        Assert.Equal(6, app.Thumbnails.Buttons.Count(b => b!.GetComponent<Wishreel.Platform.UI.Button>()!.Interactable));

        refusing = false;
        LongLimits(app);
        app.App.Host.Click("CanvTouch/Panel/Touch");
        app.App.Host.Click("CanvCategory/Panel/RetryNotice/btnRetry");
        Assert.True(app.Pump(() => love.Interactable));
        Assert.False(notice.ActiveSelf);
        Assert.NotNull(app.Thumbnails.arrayimg2);
        // Two requests for love are the failed one and the retry. The single one for birthday
        // shows that a bundle already in is not fetched again.
        Assert.Equal(2, _content.Requests("_love"));
        Assert.Equal(1, _content.Requests("_bday"));
    }

    /// <summary>
    /// The short limits were there to make the fault show quickly; the downloads after Try again
    /// get the usual ones, so a busy machine's pause is not taken for another slow server.
    /// </summary>
    private static void LongLimits(CatalogueApp app)
    {
        app.Services.Downloads.IdleTimeout = TimeSpan.FromSeconds(ContentSettings.DefaultIdleSeconds);
        app.Services.Downloads.RateWindow = TimeSpan.FromSeconds(ContentSettings.RateWindowSeconds);
    }

    /// <summary>
    /// Leaves matching requests unanswered until the client gives up. It replaces any handler set
    /// before, so a test can't combine it with another fault.
    /// </summary>
    private void StallOn(string path) => _content.Fault = async ctx =>
    {
        if (!ctx.Request.Path.Value!.EndsWith(path, StringComparison.Ordinal))
            return false;
        await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
        return true;
    };

    [Fact]
    public void An_offline_start_is_not_taken_for_online_while_the_first_probe_is_out()
    {
        // The cast gives the variable its type. The configure callback fills it while the app is
        // being built, so it can be used after the constructor returns.
        var network = (SettableNetworkStatus)null!;
        using var app = new CatalogueApp(_content, _folder, configure: g =>
        {
            network = (SettableNetworkStatus)g.Services.Network;
            network.IsKnown = false;
        });
        // Gives the app time to make a premature request; the count of zero would otherwise prove
        // little.
        app.App.Host.RunFor(1);
        Assert.Equal(0, _content.Requests("config.json"));

        // Reachability is set before the status becomes known, so it never reads as known and
        // online in between.
        network.IsReachable = false;
        network.IsKnown = true;
        Assert.True(app.Pump(() => app.App.IsOpen(CanvasNames.InternetMsg)));
        Assert.Equal(0, _content.Requests("config.json"));
    }

    [Fact]
    public void Start_and_settings_do_nothing_before_the_start_up_content_is_in()
    {
        var network = (SettableNetworkStatus)null!;
        using var app = new CatalogueApp(_content, _folder, configure: g =>
        {
            network = (SettableNetworkStatus)g.Services.Network;
            network.IsKnown = false;
        });
        Assert.True(app.Pump(() => app.App.IsOpen(CanvasNames.MainMenu)));
        app.App.Host.RunFor(1);
        Assert.False(app.Button("CanvMainMenu/Panel/Startbtn").Interactable);
        Assert.False(app.Button("CanvMainMenu/Panel/btnSetting").Interactable);
        // Calls the handlers directly, past the disabled buttons, to show that the handlers
        // themselves refuse as well.
        app.App.Host.Find("CanvMainMenu/Panel").GetComponent<UIMainmenu>()!.OnClickStartbutton();
        app.App.Host.Find("CanvMainMenu/Panel").GetComponent<UIMainmenu>()!.OnclickSetting();
        app.App.Host.RunFor(2);
        Assert.False(app.App.IsOpen(CanvasNames.Category));
        Assert.False(app.App.IsOpen(CanvasNames.Setting));

        // Reachability was left alone and counts as online, so making the status known is enough
        // to start the downloads.
        network.IsKnown = true;
        Assert.True(app.Pump(() => app.StartReady && app.Button("CanvMainMenu/Panel/Startbtn").Interactable), "the menu did not come to life");
        Assert.True(app.Button("CanvMainMenu/Panel/btnSetting").Interactable);
    }

    [Fact]
    public void The_no_internet_message_lies_over_the_splash_and_can_be_answered()
    {
        // Offline before the app opens, so both canvases are expected as soon as the constructor
        // returns, without pumping.
        using var app = new CatalogueApp(_content, _folder, configure: g => ((SettableNetworkStatus)g.Services.Network).IsReachable = false);
        Assert.True(app.App.IsOpen(CanvasNames.Splash));
        Assert.True(app.App.IsOpen(CanvasNames.InternetMsg));

        app.App.Host.Click("CanvInternetMsg/Panel/Card/btnExit");
        Assert.True(app.Game.QuitRequested);
    }

    [Fact]
    public void A_free_space_query_that_fails_does_not_stop_the_downloads()
    {
        // Null stands for a query without an answer. The test goes on to the categories, so the
        // thumbnail downloads are covered as well as the start-up ones.
        using var app = new CatalogueApp(_content, _folder, new SettableFreeSpace(null));
        Assert.True(app.Pump(() => app.StartReady));
        app.OpenCategories();
        app.WaitForCategories();
    }

    public async Task DisposeAsync()
    {
        // The server stops before the folder is deleted. A file still held open raises an
        // IOException, which is swallowed so that clean-up can't fail a test that passed.
        await _content.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
