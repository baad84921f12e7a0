/*
 * Runs the whole headless app against a loopback server whose catalogue lists chosen numbers of
 * themes, and checks what the category screen does when they differ from the totals in the data
 * folder. xUnit makes a new instance for each test and theory row, so InitializeAsync gives each
 * its own server, request counts and seeded folder. OpenWith then publishes a catalogue, starts
 * the app and presses Start, after which the test waits for the dialog or the thumbnails. Apps
 * opened one after another within a test share that folder and those counts.
 */
using Wishreel.App.Catalogue;
using Wishreel.App.Shell;
using Wishreel.Platform.UI;
using Wishreel.Tests.Platform.Content;

namespace Wishreel.Tests.App.Catalogue;

/// <summary>The catalogue check's comparison with the stored totals, its dialog and its answers.</summary>
public sealed class CatalogueCheckTests : IAsyncLifetime
{
    private static readonly int[] Stored = [2, 2, 2, 2, 2, 2, 2];

    private LoopbackContent _content = null!;
    private string _folder = null!;

    public async Task InitializeAsync()
    {
        _content = await LoopbackContent.StartAsync();
        _folder = CatalogueApp.SeededFolder(Stored);
    }

    /// <summary>
    /// The catalogue is published first because the app downloads from it while starting. On return
    /// the category screen is open but the check may still be running, so callers pump for its
    /// outcome. The caller disposes the app.
    /// </summary>
    private CatalogueApp OpenWith(int[] serverThemes, params string[] extraNames)
    {
        _content.PutCatalogue(serverThemes, thumbnails: serverThemes, extraNames);
        var app = new CatalogueApp(_content, _folder);
        app.OpenCategories();
        return app;
    }

    private static string DialogLine(CatalogueApp app) => app.Check.txtThemeUpdate!.Value;

    /// <summary>
    /// The comparison is for difference, not growth: the third row drops index 0 from 2 to 1 and
    /// still raises the dialog. The order is not that of the indexes: the fourth row changes 3, 4
    /// and 5, yet Kids is named although index 5 is Emotional.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 2, 3, 2, 2, 3 }, "New Theme available in Festival...")]
    [InlineData(new[] { 2, 2, 5, 2, 2, 2, 2 }, "New Theme available in Personality...")]
    [InlineData(new[] { 1, 2, 2, 2, 2, 2, 2 }, "New Theme available in Invitation...")]
    [InlineData(new[] { 2, 2, 2, 3, 3, 3, 2 }, "New Theme available in Kids...")]
    public void Changed_counts_raise_the_dialog_naming_the_last_changed_category_in_its_order(int[] server, string line)
    {
        using var app = OpenWith(server);
        Assert.True(app.Pump(() => app.App.IsOpen(CanvasNames.Dialog)));
        Assert.Equal(line, DialogLine(app));
        Assert.False(Assetbundle2.ischecked);
        Assert.All(app.Thumbnails.Buttons, b => Assert.False(b!.GetComponent<Button>()!.Interactable));
    }

    /// <summary>
    /// Two extra names contain a code without beginning with it: matching anywhere would let
    /// "_bday_old" raise bday to 4 and "xlove3" raise love to 3.
    /// </summary>
    [Fact]
    public void Names_count_for_the_first_code_they_begin_with_and_other_names_not_at_all()
    {
        using var app = OpenWith(Stored, "profs_extra", "audiobundle2", "_bday_old", "bdayextra", "xlove3");
        // "profs_extra" and "bdayextra" begin with codes, so they count: 3 each.
        Assert.True(app.Pump(() => app.App.IsOpen(CanvasNames.Dialog)));
        Assert.Equal(3, app.Check.totprof);
        Assert.Equal(3, app.Check.totbday);
        Assert.Equal(2, app.Check.totlove);
        Assert.Equal(2, app.Check.totinvitation);
    }

    [Fact]
    public void Yes_takes_over_only_the_changed_count_and_refetches_only_that_thumbnail_bundle()
    {
        // Equal totals raise no dialog, so this run just fills the cache. It must be disposed
        // before the second app opens the same folder.
        using (var first = OpenWith(Stored))
        {
            first.WaitForCategories();
            Assert.False(first.App.IsOpen(CanvasNames.Dialog));
        }
        Assert.All(ContentFixtures.Codes, c => Assert.Equal(1, _content.Requests("_" + c)));

        using var app = OpenWith([2, 2, 2, 2, 2, 3, 2]);
        Assert.True(app.Pump(() => app.App.IsOpen(CanvasNames.Dialog)));
        Assert.Equal("New Theme available in Emotional...", DialogLine(app));
        app.App.Host.Click("CanvDialog/Panel/Card/btnYes");
        Assert.False(app.App.IsOpen(CanvasNames.Dialog));
        Assert.True(Assetbundle2.isemotionalup);
        Assert.Equal(1, Enumerable.Range(0, 7).Count(Assetbundle2.RefreshMark));
        app.WaitForCategories();

        Assert.Equal([2, 2, 2, 2, 2, 3, 2], Enumerable.Range(0, 7).Select(app.Total));
        Assert.Equal(3, app.Thumbnails.i6);
        Assert.Equal(["0", "2", "1"], app.Thumbnails.arrayimg6!.Select(o => o.Name));
        // The server's counts span both apps: one request from the first run and one refetch make
        // 2, while the unchanged bundles stay at 1.
        Assert.Equal(2, _content.Requests("_emotional"));
        Assert.All(ContentFixtures.Codes.Where(c => c != "emotional"), c => Assert.Equal(1, _content.Requests("_" + c)));
    }

    [Fact]
    public void No_keeps_the_stored_totals_still_loads_the_thumbnails_and_the_dialog_returns_next_time()
    {
        using (var app = OpenWith([3, 2, 2, 2, 2, 2, 1]))
        {
            Assert.True(app.Pump(() => app.App.IsOpen(CanvasNames.Dialog)));
            app.App.Host.Click("CanvDialog/Panel/Card/btnNo");
            app.WaitForCategories();
            Assert.Equal(Stored, Enumerable.Range(0, 7).Select(app.Total));
            Assert.DoesNotContain(true, Enumerable.Range(0, 7).Select(Assetbundle2.RefreshMark));
            // The server lists 3 for this category, but the thumbnails follow the stored total of
            // 2.
            Assert.Equal(2, app.Thumbnails.i1);

            app.App.ReloadMainMenu();
            app.OpenCategories();
            Assert.True(app.Pump(() => app.App.IsOpen(CanvasNames.Dialog)));
            // The second check raises the dialog from the manifest already held, without another
            // catalogue request.
            Assert.Equal(1, _content.Requests("catalogue"));
        }
    }

    [Fact]
    public void A_catalogue_with_no_content_address_at_all_opens_the_error_screen_whose_button_quits()
    {
        _content.PutCatalogue(Stored);
        using var app = new CatalogueApp(_content, _folder);
        // Start-up itself needs the address, so it has to finish before the address is cleared.
        Assert.True(app.Pump(() => app.StartReady));
        // The content address is what every try would read from; without it there is nothing to try again.
        AssetBundle1.URLANDROID = "";
        app.OpenCategories();
        Assert.True(app.Pump(() => app.App.IsOpen(CanvasNames.Error)));
        Assert.Null(Assetbundle2.manifest);
        app.App.Host.Click("CanvError/Panel/Card/btnExit");
        Assert.True(app.Game.QuitRequested);
    }

    public async Task DisposeAsync()
    {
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
