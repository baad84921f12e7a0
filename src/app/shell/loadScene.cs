using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Shell;

/// <summary>
/// Fetches a bundle that holds one scene and adds that scene to the loaded ones, with game time
/// frozen and the loading screen up while it waits.
/// </summary>
#pragma warning disable CS8981 // the component's name is what layouts store
public sealed class loadScene : Component
#pragma warning restore CS8981
{
    public const uint CacheVersion = 5;

    public string urlbdayscene = "";
    public Button? selectbtn;

    protected override void OnCreated()
    {
        Game.Time.TimeScale = 0;
        ScreenCanvas.Open(Game, CanvasNames.Loading);
    }

    protected override void OnStarted() => StartRoutine(LoadSceneBundle());

    private IEnumerator<Wait> LoadSceneBundle()
    {
        selectbtn = Game.FindWithTag(Tags.SelectBtn)?.GetComponent<Button>();
        var request = ContentServices.For(Game).Downloads.GetBundle(AppState.Current.URLANDROID + "/" + urlbdayscene, CacheVersion);
        // Polled frame by frame: game time is frozen while this waits.
        while (!request.IsDone)
            yield return Wait.NextFrame;
        var bundle = request.Bundle;
        if (bundle != null)
        {
            var paths = bundle.GetAllScenePaths();
            if (paths.Length > 0)
            {
                Game.LoadScene(Path.GetFileNameWithoutExtension(paths[0]), LoadMode.Additive);
                Game.Log.Info("scene found..............");
                ScreenCanvas.Close(Game, CanvasNames.Loading);
                // The template's preview behaviour, by its layout name.
                if (Game.Find("ObjectScript")?.Components.FirstOrDefault(c => c.GetType().Name == "Obj4Preview") is { } preview)
                    preview.Enabled = true;
            }
            bundle.Unload(false);
        }
        else
        {
            Game.Log.Error("Asset Bundle is NULL");
            if (selectbtn != null)
                selectbtn.Interactable = false;
        }
        Game.Time.TimeScale = 1;
    }
}
