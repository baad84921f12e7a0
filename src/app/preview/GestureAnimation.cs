using Wishreel.Platform.Animation;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Preview;

/// <summary>
/// A two-step gesture hint, run each time its object is shown: after a short pause the zoom-out
/// picture for its clip's length, then the positioning picture for its clip's length, then the
/// whole hint hides. Waits count scaled time, so a paused game holds the hint. Showing the
/// component's object again shows the hint again, even where the hint is a child that the last
/// run hid. While the loading scrim covers the preview the hint waits: it starts when the
/// preview shows.
/// </summary>
public sealed class GestureAnimation : Component
{
    public const double LeadIn = 0.4;

    public SceneObject? zoomout;
    public SceneObject? position;
    public AnimationClip? zoomoutClip;
    public AnimationClip? posClip;
    public SceneObject? ParentObj;

    protected override void OnEnabled()
    {
        ParentObj?.SetActive(true);
        zoomout?.SetActive(false);
        position?.SetActive(false);
        StartRoutine(ShowZoomOut());
    }

    private IEnumerator<Wait> ShowZoomOut()
    {
        if (ScreenCanvas.IsOpen(Game, CanvasNames.Loading))
            yield return Wait.Until(() => !ScreenCanvas.IsOpen(Game, CanvasNames.Loading));
        yield return Wait.Seconds(LeadIn);
        zoomout?.SetActive(true);
        position?.SetActive(false);
        StartRoutine(ShowPosition());
    }

    private IEnumerator<Wait> ShowPosition()
    {
        yield return Wait.Seconds(zoomoutClip?.Length ?? 0);
        zoomout?.SetActive(false);
        position?.SetActive(true);
        StartRoutine(HideAll());
    }

    private IEnumerator<Wait> HideAll()
    {
        yield return Wait.Seconds(posClip?.Length ?? 0);
        zoomout?.SetActive(false);
        position?.SetActive(false);
        ParentObj?.SetActive(false);
    }
}
