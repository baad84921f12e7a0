using Wishreel.App.Catalogue;
using Wishreel.App.Shell;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Storage;
using Wishreel.Platform.UI;
using Wishreel.Tests.Platform.Content;

namespace Wishreel.Tests.App.Catalogue;

/// <summary>
/// The app on the headless host pointed at a loopback content server. Frames step with a short
/// real pause, so background downloads progress while game time moves on.
/// </summary>
public sealed class CatalogueApp : IDisposable
{
    private readonly ContentServices? _services;

    public CatalogueApp(LoopbackContent content, string dataFolder, IFreeSpace? space = null, Action<Game>? configure = null)
    {
        App = new AppHost(dataFolder, configure: configure,
            services: s => s with { MakeContent = g => new ContentServices(g, content.ConfigAddress, space ?? new SettableFreeSpace()) }, loadsStartUp: true);
        _services = ContentServices.For(App.Game);
        App.Accepted();
    }

    public AppHost App { get; }
    public Game Game => App.Game;
    public ContentServices Services => _services!;

    /// <summary>A data folder that looks like an installation which already ran: no reset, these totals stored.</summary>
    public static string SeededFolder(int[] totals)
    {
        var folder = Directory.CreateTempSubdirectory("wishreel-app-").FullName;
        using var log = new Logger(Path.Combine(folder, "seed.log"), toConsole: false);
        var prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"), log);
        prefs.SetInt(PlainKeys.ClearDataV5, 1);
        prefs.SetInt(PlainKeys.Terms, 1);
        prefs.SetInt(PPs.PPsload1stTimeTheme, 1);
        for (int k = 0; k < 7; k++)
            prefs.SetInt(CatalogueCategories.TotalKey(k), totals[k]);
        prefs.Save();
        return folder;
    }

    /// <summary>Steps until the condition holds; the wait is long because the first tests of a full run share the machine with the content build.</summary>
    public bool Pump(Func<bool> condition, double realSeconds = 90) => App.Host.RunUntilReal(condition, realSeconds);

    public Button Button(string path) => App.Host.Find(path).GetComponent<Button>()!;

    /// <summary>The loader has run and left Start and Settings usable (the layout alone leaves them usable too).</summary>
    public bool StartReady => AssetBundle1.howtousebundle != null && TutorialPlaced &&
        Button("CanvMainMenu/Panel/Startbtn").Interactable && Button("CanvMainMenu/Panel/btnSetting").Interactable;

    public bool TutorialPlaced => Game.Find(CanvasNames.HowToUse)!.GetChild(0) is { ChildCount: > 0 } holder && holder.GetChild(0).Name == "PanelHowtouse";

    public Assetbundle2 Check => CategoryPanel.GetComponentInChildren<Assetbundle2>(includeInactive: true)!;

    public Assetbundleimg Thumbnails => CategoryPanel.GetComponentInChildren<Assetbundleimg>(includeInactive: true)!;

    private SceneObject CategoryPanel => Game.Find(CanvasNames.Category)!.GetChild(0);

    public bool AllCategoriesClickable => Thumbnails.Buttons.All(b => b!.GetComponent<Button>()!.Interactable);

    /// <summary>Waits for the start-up bundles, presses Start and waits for the category screen's check.</summary>
    public void OpenCategories()
    {
        Assert.True(Pump(() => StartReady), "Start never became clickable");
        App.Host.Click("CanvMainMenu/Panel/Startbtn");
        Assert.True(Pump(() => App.IsOpen(CanvasNames.Category)), "the category screen did not open");
    }

    public void WaitForCategories() => Assert.True(Pump(() => AllCategoriesClickable && !Assetbundle2.ischecked), "the thumbnails did not all load");

    public int Total(int k) => Game.Prefs.GetInt(CatalogueCategories.TotalKey(k));

    /// <summary>Every toast shown so far, in order.</summary>
    public List<string> Toasts()
    {
        var shown = new List<string>();
        double t = 0;
        while (Game.Toasts.Active(t) is [var toast])
        {
            shown.Add(toast.Text);
            t = toast.End;
        }
        return shown;
    }

    public void Dispose()
    {
        App.Dispose();
    }
}
