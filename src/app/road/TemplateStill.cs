using Wishreel.App.Preview;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Road;

/// <summary>
/// One moment of a theme as its video would show it, drawn by the template's own camera into a
/// picture of its own without recording: the editor's view, its slot highlights and the timeline
/// are put back afterwards.
/// </summary>
public static class TemplateStill
{
    /// <summary>
    /// The frame at <paramref name="seconds"/> as RGBA, <paramref name="width"/> x <paramref name="height"/>,
    /// row 0 at the top; <paramref name="step"/> runs the game's frames (<paramref name="steps"/> of them)
    /// while the camera draws. Null when the template has no camera or timeline to draw with.
    /// </summary>
    public static byte[]? Draw(ContainerDetail detail, IGraphicsDevice device, double seconds, int width, int height, Action step, int steps = 1)
    {
        byte[]? pixels = null;
        Hold(detail, device, seconds, width, height, step, target =>
        {
            pixels = new byte[width * height * 4];
            target.ReadPixels(pixels);
        }, steps);
        return pixels;
    }

    /// <summary>
    /// Holds the theme at <paramref name="seconds"/>, its camera drawing into a target of its own for
    /// <paramref name="steps"/> of <paramref name="step"/> and then while <paramref name="use"/> runs;
    /// false, and nothing drawn, when the template has no camera or timeline.
    /// </summary>
    public static bool Hold(ContainerDetail detail, IGraphicsDevice device, double seconds, int width, int height, Action step, Action<RenderTexture> use, int steps = 1)
    {
        if (detail.RenderCam?.GetComponent<Camera>() is not { } camera || detail.TimelineObj?.GetComponent<Timeline>() is not { } timeline)
            return false;
        var editorCamera = detail.Maincam?.GetComponent<Camera>();
        var target = new RenderTexture(width, height, 24) { Name = "still" };
        target.Create(device);
        var (wasOn, wasTarget, wasTime) = (camera.Enabled, camera.TargetTexture, timeline.Time);
        bool editorOn = editorCamera?.Enabled ?? false;
        // The editor's highlight round the current slot is no part of the video.
        bool rows = detail.InputObj?.ActiveSelf == true;
        detail.InputObj?.SetActive(false);
        try
        {
            timeline.Time = seconds;
            camera.TargetTexture = target;
            camera.Enabled = true;
            if (editorCamera != null)
                editorCamera.Enabled = false;
            for (int i = 0; i < steps; i++)
                step();
            use(target);
            return true;
        }
        finally
        {
            (camera.Enabled, camera.TargetTexture) = (wasOn, wasTarget);
            if (editorCamera != null)
                editorCamera.Enabled = editorOn;
            timeline.Time = wasTime;
            detail.InputObj?.SetActive(rows);
            target.Release();
        }
    }
}
