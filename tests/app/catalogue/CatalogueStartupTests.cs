/*
 * Follows the app from its first frame through the start-up loader to the category screen, and
 * checks what it downloads, stores, shows and keeps loaded. Each test sets up the loopback server
 * first, since the loader begins asking for content as soon as the app runs, then builds a
 * CatalogueApp and pumps frames until a condition holds. Request counts on the server show whether
 * something was downloaded or reused. The data folders a test uses are gathered in one list and
 * deleted after the server has stopped.
 */
using Wishreel.App.Catalogue;
using Wishreel.App.Shell;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Tests.Platform.Content;

namespace Wishreel.Tests.App.Catalogue;

/// <summary>The start-up content chain on the headless app against the loopback content server.</summary>
public sealed class CatalogueStartupTests : IAsyncLifetime
{
    private LoopbackContent _content = null!;
    private readonly List<string> _folders = [];

    public async Task InitializeAsync() => _content = await LoopbackContent.StartAsync();

    /// <summary>
    /// Registers the folder for deletion in DisposeAsync; without an argument it makes an empty
    /// one, which the app sees as a first installation.
    /// </summary>
    private string Folder(string? seeded = null)
    {
        var f = seeded ?? Directory.CreateTempSubdirectory("wishreel-app-").FullName;
        _folders.Add(f);
        return f;
    }

    /// <summary>
    /// The counts differ by category so that a mixed-up index shows, and index 2 has no themes to
    /// cover the empty case.
    /// </summary>
    [Fact]
    public void From_an_empty_data_folder_to_seven_clickable_categories()
    {
        _content.PutCatalogue(themes: [2, 1, 0, 4, 1, 1, 3]);
        using var app = new CatalogueApp(_content, Folder());

        Assert.True(app.Pump(() => app.StartReady));
        Assert.Equal(_content.BundleBase, AssetBundle1.URLANDROID);
        Assert.Equal(ContentFixtures.ClipNames, AssetBundle1.audiobundle!.LoadAllAssets().OfType<AudioClip>().Select(c => c.Name));
        Assert.Equal(1, app.Game.Prefs.GetInt(PPs.PPsLoadingComplete));
        Assert.True(app.App.Host.Find("CanvMainMenu/Panel/btnhowtouse").ActiveSelf);
        var tutorial = app.Game.Find(CanvasNames.HowToUse)!.GetChild(0).GetChild(0);
        Assert.Equal("PanelHowtouse", tutorial.Name);
        Assert.Equal(7, tutorial.ChildCount);

        app.OpenCategories();
        Assert.True(app.App.IsOpen(CanvasNames.Touch));
        app.WaitForCategories();

        Assert.Equal(new[] { 2, 1, 0, 4, 1, 1, 3 }, Enumerable.Range(0, 7).Select(app.Total));
        Assert.Equal(1, app.Game.Prefs.GetInt(PPs.PPsload1stTimeTheme));
        // A first run stores the server's totals without asking, although they differ from the
        // empty preferences.
        Assert.False(app.App.IsOpen(CanvasNames.Dialog));
        Assert.Equal(new[] { 2, 1, 0, 4, 1, 1, 3 }, Enumerable.Range(0, 7).Select(app.Thumbnails.Count));
        // Item "0" stays in front and the rest run from newest to oldest, so four themes give 0,
        // 3, 2, 1 and slot 1 carries sprite "3".
        Assert.Equal(["0", "3", "2", "1"], app.Thumbnails.arrayimg4!.Select(o => o.Name));
        Assert.Equal("3", app.Thumbnails.arrayimg4![1].GetComponent<Wishreel.Platform.UI.Image>()!.Sprite!.Name);
        // A category with no themes gets no array at all, yet its button becomes clickable and the
        // slider still reaches 7.
        Assert.Null(app.Thumbnails.arrayimg3);
        Assert.Equal(7, app.Check.sldLoading!.Value);
        Assert.False(app.Thumbnails.panelOfSlider!.ActiveSelf);
        Assert.True(app.Thumbnails.panelOfAnim!.ActiveSelf);
        // Only the music and the tutorial stay loaded; every thumbnail bundle was unloaded after use.
        Assert.Equal(2, app.Services.Cache.BundlesInUse);
    }

    [Fact]
    public void A_later_main_menu_load_reuses_the_held_bundles_and_the_manifest()
    {
        _content.PutCatalogue(themes: [1, 1, 1, 1, 1, 1, 1]);
        using var app = new CatalogueApp(_content, Folder());
        app.OpenCategories();
        app.WaitForCategories();
        // Taken once everything has loaded, so any download after the menu reload would raise the
        // total above this baseline.
        int bundleRequests = _content.TotalBundleRequests;

        app.App.ReloadMainMenu();
        // Held bundles: as soon as the loader runs, Start and Settings are clickable and the how-to-use button is not offered again.
        Assert.True(app.Pump(() => app.TutorialPlaced));
        Assert.True(app.StartReady);
        Assert.False(app.App.Host.Find("CanvMainMenu/Panel/btnhowtouse").ActiveSelf);
        Assert.Equal("PanelHowtouse", app.Game.Find(CanvasNames.HowToUse)!.GetChild(0).GetChild(0).Name);

        app.OpenCategories();
        app.WaitForCategories();
        Assert.Equal(1, _content.Requests("audiobundle"));
        Assert.Equal(1, _content.Requests("canvhowtouse"));
        Assert.Equal(1, _content.Requests("catalogue"));
        Assert.Equal(bundleRequests, _content.TotalBundleRequests);
    }

    /// <summary>
    /// Holds back the music bundle to keep the loader waiting while game time runs past the limit.
    /// The checks at 5 and 25 seconds lie on either side of ten with room to spare, and the final
    /// list proves the toast came once, even after the download finished.
    /// </summary>
    [Fact]
    public void A_slow_server_shows_the_slow_network_toast_once_after_ten_seconds()
    {
        _content.PutCatalogue(themes: [1, 1, 1, 1, 1, 1, 1]);
        var release = new TaskCompletionSource();
        // Only the music request waits here; returning false lets the server answer as usual. The
        // request is counted on arrival, so the test can see it while it is still held.
        _content.Fault = async ctx =>
        {
            if (ctx.Request.Path.Value!.EndsWith("/audiobundle", StringComparison.Ordinal))
                await release.Task;
            return false;
        };
        using var app = new CatalogueApp(_content, Folder());
        Assert.True(app.Pump(() => _content.Requests("audiobundle") == 1));
        double start = app.Game.Time.Time;
        // The loader counts from before its request reaches the server, and game time here runs
        // much faster than real time, so only a margin well inside the ten seconds is certain.
        Assert.True(app.Pump(() => app.Game.Time.Time - start > 5));
        Assert.DoesNotContain(AssetBundle1.SlowMessage, app.Toasts());
        Assert.True(app.Pump(() => app.Game.Time.Time - start > 25));
        // Start needs the music bundle, so the wait for StartReady can only succeed after this
        // release.
        release.SetResult();
        Assert.True(app.Pump(() => app.StartReady));
        Assert.Equal([AssetBundle1.SlowMessage], app.Toasts());
    }

    /// <summary>
    /// The fake reports 15 MB free, which is below what the loader asks for. It stops before the
    /// first bundle request, and Start stays unclickable.
    /// </summary>
    [Fact]
    public void Too_little_free_space_stops_the_loader_with_its_message_and_downloads_nothing()
    {
        _content.PutCatalogue(themes: [1, 1, 1, 1, 1, 1, 1]);
        using var app = new CatalogueApp(_content, Folder(), new SettableFreeSpace(15L * 1024 * 1024));
        var message = app.App.Host.Find("CanvMainMenu/Panel/StartupLoading/txtSpaceMsg");
        Assert.True(app.Pump(() => message.ActiveSelf));
        Assert.Equal(DownloadRoom.Message, message.GetComponent<Wishreel.Platform.UI.Text>()!.Value);
        Assert.Equal(0, _content.TotalBundleRequests);
        Assert.False(app.Button("CanvMainMenu/Panel/Startbtn").Interactable);
    }

    /// <summary>
    /// Rows marked false are served as written and fail as scrambled text. Rows marked true are
    /// scrambled first, so they get past that stage and are turned down for what they say: a scheme
    /// other than the web's, or a bare name with no host.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("12  34", false)]
    [InlineData("hello", false)]
    [InlineData("ftp://127.0.0.1/bundles", true)]
    [InlineData("bundles", true)]
    [InlineData("file:///tmp", true)]
    public void A_remote_value_that_gives_no_usable_address_downloads_nothing(string value, bool scramble)
    {
        if (scramble)
            value = Wishreel.Platform.Remote.ContentAddressScramble.Scramble(value);
        // The value goes into the JSON without escaping, so a new row must not produce quotes or
        // backslashes.
        File.WriteAllText(Path.Combine(_content.Folder, "remote-config.json"), $$"""{"PhotoOfRoad2": "{{value}}"}""");
        _content.PutCatalogue(themes: [1, 1, 1, 1, 1, 1, 1]);
        using var app = new CatalogueApp(_content, Folder());
        Assert.True(app.Pump(() => app.App.Host.Find("CanvMainMenu/Panel/RetryNotice").ActiveSelf), "no notice");
        // Runs on after the notice to show that neither the configuration nor a bundle is
        // requested again by itself.
        app.App.Host.RunFor(2);
        Assert.Equal(1, _content.Requests("config.json"));
        Assert.Equal(0, _content.TotalBundleRequests);
        Assert.Equal("", AssetBundle1.URLANDROID);
        Assert.False(app.Button("CanvMainMenu/Panel/Startbtn").Interactable);
    }

    /// <summary>
    /// The reset depends on a marker preference. Renaming the marker in a seeded folder makes the
    /// installation look older, so the totals of 9 and the cached bundle should both be gone.
    /// </summary>
    [Fact]
    public void The_one_time_reset_wipes_an_older_installation_and_its_cache()
    {
        _content.PutCatalogue(themes: [1, 1, 1, 1, 1, 1, 1]);
        var folder = CatalogueApp.SeededFolder([9, 9, 9, 9, 9, 9, 9]);
        _folders.Add(folder);
        var stale = Path.Combine(folder, "bundles", "_love", "2", "_love.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllBytes(stale, [1, 2, 3]);
        var prefs = Path.Combine(folder, "prefs.json");
        File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"clearDataV5\"", "\"clearDataV4\""));

        using var app = new CatalogueApp(_content, folder);
        Assert.Equal(1, app.Game.Prefs.GetInt(PlainKeys.ClearDataV5));
        // The reset is done by the time the constructor returns, so nothing is pumped. The
        // category screen has not been opened, so the total is 0 and not yet the server's 1.
        Assert.Equal(0, app.Total(1));
        Assert.False(File.Exists(stale));
    }

    public async Task DisposeAsync()
    {
        await _content.DisposeAsync();
        foreach (var f in _folders)
        {
            // Each folder has its own try, so one that is still in use does not keep the others
            // from being deleted or fail the test.
            try
            {
                Directory.Delete(f, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
