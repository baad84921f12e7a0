using Wishreel.App.Shell;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Preview;

/// <summary>
/// The template's input mode, on its object "Obj4Input", disabled as delivered: select enables
/// it, and its start puts the template still, in portrait, with its input objects shown, beside
/// the editor scene.
/// </summary>
public sealed class Obj4Input : Component
{
    public SceneObject? camMain;
    public SceneObject? camRender;
    public SceneObject? timeline4Preview;
    public SceneObject? inputObj;
    public SceneObject? input_;
    public AudioSource? audioSource;
    public AudioClip? audioclip;
    public Scene? sceneNM;

    /// <summary>The template's camera tracks; element 0 is the one used while editing.</summary>
    public SceneObject?[] camTracks = [];

    protected override void OnStarted()
    {
        camMain = Game.Find("MainCamera");
        camRender = Game.FindWithTag(Tags.CameraRig);
        timeline4Preview = Game.FindWithTag(Tags.Timeline4Preview);
        var detail = Game.Find("ObjInputScript")?.GetComponent<ContainerDetail>();
        if (PreviewScript.isPlayPreview)
            return;
        foreach (var track in camTracks)
            track?.SetActive(false);
        if (camTracks.Length > 0)
            camTracks[0]?.SetActive(true);
        Game.Screen.Orientation = ScreenOrientation.Portrait;
        inputObj?.SetActive(true);
        input_?.SetActive(true);
        audioSource = detail?.audioSource;
        audioSource?.Stop();
        timeline4Preview?.GetComponent<Timeline>()?.Stop();
        Game.SceneLoaded += TakeEditorScene;
        if (!Game.LoadScene(SceneNames.Editor, LoadMode.Additive))
            Game.SceneLoaded -= TakeEditorScene;
    }

    private void TakeEditorScene(Scene scene, LoadMode mode)
    {
        if (scene.Name != SceneNames.Editor)
            return;
        sceneNM = scene;
        Game.SceneLoaded -= TakeEditorScene;
    }

    protected override void OnDestroyed()
    {
        if (Owner.Game is { } game)
            game.SceneLoaded -= TakeEditorScene;
    }
}
