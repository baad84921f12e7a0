using Wishreel.App.Catalogue;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;

namespace Wishreel.Tests.App.Preview;

/// <summary>The app on the headless host with the fixture themes as its content and the music bundle held.</summary>
public sealed class PreviewStage : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wishreel-preview-" + Guid.NewGuid().ToString("N"));

    /// <param name="services">Replaces services as a host does.</param>
    public PreviewStage(Func<GameServices, GameServices>? services = null, Wishreel.Platform.Recording.MemoryVideoEncoders? encoders = null)
    {
        App = new AppHost(_data, services: services, encoders: encoders).Accepted();
        AssetBundle1.URLANDROID = Themes.Address;
        var music = ContentServices.For(Game).Downloads.GetBundle(Themes.Address + "/audiobundle", AssetBundle1.AudioCacheVersion);
        // The first stage of a run may wait for the shared content build.
        Assert.True(App.Host.RunUntilReal(() => music.IsDone, 90), music.Error);
        AssetBundle1.audiobundle = music.Bundle ?? throw new InvalidOperationException(music.Error);
    }

    public FixtureTheme Themes { get; } = new();
    public AppHost App { get; }
    public Game Game => App.Game;
    public PreviewScript Script => Game.Find(CanvasNames.Preview)!.GetComponent<PreviewScript>()!;
    public bday0Bundle Loader => Game.Find(CanvasNames.Preview)!.GetChild(0).GetComponent<bday0Bundle>()!;

    /// <summary>What a theme tile does: opens the preview of theme <paramref name="theme"/> of category <paramref name="category"/>.</summary>
    public void Open(int category, int theme)
    {
        UICategory.selectCategory = category;
        UICategory.selectCatstring = Categories.All[category].DisplayName;
        ScreenCanvas.Open(Game, CanvasNames.Preview);
        Script.Enabled = true;
        Script.OnclickLoadLevel(theme);
    }

    /// <summary>Runs until the preview took the template over (or the time is up).</summary>
    public bool RunUntilPlaying() =>
        App.Host.RunUntilReal(() => Game.Find("ObjInputScript") != null && !bday0Bundle.isLoadingFinish && Script.c1 != null, 10);

    public SceneObject Entry(int category, int theme) => Script.categoryObj!.GetChild(category).GetChild(theme);

    /// <summary>The toasts shown so far, in order, emptying the queue.</summary>
    public List<string> DrainToasts() => App.DrainToasts();

    public void Dispose()
    {
        App.Dispose();
        Themes.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
