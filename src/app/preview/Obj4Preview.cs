using Wishreel.App.Catalogue;
using Wishreel.App.Shell;
using Wishreel.Platform.Analytics;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Preview;

/// <summary>
/// The template's preview mode, on its object "ObjectScript": the render camera into the shared
/// texture of the template's orientation, the default music and the timeline playing, and the
/// theme marked as downloaded on its first preview.
/// </summary>
public sealed class Obj4Preview : Component
{
    public SceneObject? camMain;
    public SceneObject? camRender;
    public SceneObject? timeline4Preview;
    public AudioSource? audioSource;
    public AudioClip? audioclip;
    public SceneObject? inputObj;
    public SceneObject? input_;
    public SceneObject? containerDetail;
    public ContainerDetail? c;
    public Scene? scene_;
    public string scene_name = "";

    /// <summary>The theme's name in the usage figures.</summary>
    public string ThemeNm = "";

    protected override void OnStarted()
    {
        scene_ = Game.ActiveScene;
        scene_name = Game.ActiveSceneName;
        c = containerDetail?.GetComponent<ContainerDetail>();
        if (!PreviewScript.isPlayPreview || c == null)
            return;
        if (c.isLandscape)
            RenderInto(ScreenOrientation.LandscapeLeft, UIMainmenu.Lrt);
        if (c.isPortraits)
            RenderInto(ScreenOrientation.Portrait, UIMainmenu.Prt);
        inputObj?.SetActive(false);
        input_?.SetActive(false);

        audioSource = c.audioSource;
        audioclip = c.DefaultaudioClip;
        if (audioSource != null)
        {
            audioSource.Clip = audioclip;
            if (audioclip != null)
                audioSource.Play();
        }
        timeline4Preview?.GetComponent<Timeline>()?.Play();
        // Loading the theme left garbage behind; collecting the youngest objects now, on the frame
        // the theme appears, means no collection halts the preview while it plays.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        Game.Mark(Marks.PreviewPlaying);
        MarkFirstPreview();
    }

    private void RenderInto(ScreenOrientation orientation, RenderTexture? texture)
    {
        Game.Screen.Orientation = orientation;
        if (camRender?.GetComponent<Camera>() is not { } camera)
            return;
        camRender.SetActive(true);
        camera.Enabled = true;
        camera.TargetTexture = texture;
    }

    private void MarkFirstPreview()
    {
        var category = Categories.ByDisplayName(UICategory.selectCatstring);
        if (category == null || UICategory.selectCatstring != scene_name)
            return;
        var key = category.DownloadKey(PreviewScript.themeNo);
        if (Game.Prefs.GetInt(key) != 0)
            return;
        if (ThemeNm.Length > 0)
            AnalyticsServices.For(Game).LogEvent(ThemeNm, new Dictionary<string, string> { [ThemeNm] = ThemeNm });
        Game.Prefs.SetInt(key, 1);
        Game.Prefs.Save();
    }
}
