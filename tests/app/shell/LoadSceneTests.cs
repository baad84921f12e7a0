/*
 * Tests loading a scene from a bundle in three cases: a bundle with a scene, one without, and none
 * at all. Each test points the static AssetBundle1.URLANDROID at its own temporary folder and adds
 * a select button, then adds the loader to the game, which starts the load. Time is frozen
 * meanwhile, so the tests wait for the new object or for the time scale to return to 1.
 */
using Wishreel.App.Catalogue;
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.App.Shell;

public class LoadSceneTests
{
    private static SceneObject Loader(string bundle) => new SceneObject("SceneLoader").With(new loadScene { urlbdayscene = bundle });

    /// <summary>
    /// The tag marks the button that the loader disables when a bundle is missing, so it has to be
    /// in the game before the loader is added.
    /// </summary>
    private static Button SelectButton(AppHost app)
    {
        var select = app.Game.AddRoot(Ui.Node("Select").Tagged(Tags.SelectBtn).With(new Image(), new Button()));
        return select.GetComponent<Button>()!;
    }

    [Fact]
    public void A_scene_in_a_bundle_is_added_with_time_frozen_until_it_arrives()
    {
        using var app = new AppHost().Accepted();
        using var folder = new TempFolder();
        new BundleWriter("extrascene", BundleKinds.Assets)
            .Add("Extra", AssetTypes.Scene, Wishreel.Platform.Content.Scenes.SceneDocument.Write(new SceneObject("ExtraObject")), "Scenes/Extra.scene")
            .WriteFile(Path.Combine(folder.Path, "extrascene"));
        AssetBundle1.URLANDROID = "file://" + folder.Path;
        SelectButton(app);

        app.Game.AddRoot(Loader("extrascene"));
        // Checked with no frame in between, so the freeze and the loading screen must come as soon
        // as the loader is added.
        Assert.Equal(0f, app.Game.Time.TimeScale);
        Assert.True(app.IsOpen(CanvasNames.Loading));
        // The last eight log lines serve as the failure message, as a load that never arrives says
        // nothing else.
        Assert.True(app.Host.RunUntilReal(() => app.Game.Find("ExtraObject") != null, 10), string.Join("\n", app.Host.Log.Lines.TakeLast(8)));

        Assert.Equal(1f, app.Game.Time.TimeScale);
        Assert.False(app.IsOpen(CanvasNames.Loading));
        // The scene is added to the running one, so the main menu stays the active scene.
        Assert.Equal(SceneNames.MainMenu, app.Game.ActiveSceneName);
        Assert.Contains(app.Host.Log.Lines, l => l.Message == "scene found..............");
    }

    [Fact]
    public void A_bundle_without_scenes_leaves_the_loading_screen_up_and_restores_time()
    {
        using var app = new AppHost().Accepted();
        using var folder = new TempFolder();
        new BundleWriter("emptyscene", BundleKinds.Assets).Add("note", AssetTypes.Text, "nothing"u8.ToArray()).WriteFile(Path.Combine(folder.Path, "emptyscene"));
        AssetBundle1.URLANDROID = "file://" + folder.Path;
        var select = SelectButton(app);

        app.Game.AddRoot(Loader("emptyscene"));
        // This wait is not met at the start, because adding the loader has already set the scale
        // to 0.
        Assert.True(app.Host.RunUntilReal(() => app.Game.Time.TimeScale == 1f, 10));
        Assert.True(select.Interactable);
        // The bundle loaded but brought no scene to show, so the select button stays usable while
        // the loading screen is still up.
        Assert.True(app.IsOpen(CanvasNames.Loading));
        Assert.DoesNotContain(app.Host.Log.Lines, l => l.Message == "scene found..............");
    }

    [Fact]
    public void A_missing_bundle_disables_select_and_restores_time()
    {
        using var app = new AppHost().Accepted();
        using var folder = new TempFolder();
        AssetBundle1.URLANDROID = "file://" + folder.Path;
        var select = SelectButton(app);

        app.Game.AddRoot(Loader("nowhere"));
        Assert.True(app.Host.RunUntilReal(() => app.Game.Time.TimeScale == 1f, 10));
        // Only a bundle that cannot be loaded switches the button off; an empty one does not.
        Assert.False(select.Interactable);
        Assert.True(app.IsOpen(CanvasNames.Loading));
        Assert.Contains(app.Host.Log.Lines, l => l.Level == Wishreel.Platform.Logging.LogLevel.Error && l.Message == "Asset Bundle is NULL");
    }
}
