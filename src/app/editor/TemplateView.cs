using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// Shows the whole template in the room the editor's bars leave: its editing camera draws into
/// the largest part of the window of the template's shape between the top bar and the action
/// card, on a quiet backdrop; on the save step, above the save card, so the shape chosen there is
/// seen whole. Only the editing view changes; the video is drawn by the template's own camera at
/// its full size.
/// </summary>
public sealed class TemplateView : Component
{
    /// <summary>Reference pixels the top bar takes from the window's top, and the action card from its bottom.</summary>
    public const float TopBar = 190, ActionCard = 260;

    /// <summary>Reference pixels kept clear around the template.</summary>
    public const float Margin = 20;

    /// <summary>The editing camera's size as the template has it: the template fitted to a whole portrait window.</summary>
    private float _fullSize;

    private Camera? _camera;

    public SelectImageFromGellary? editor;

    /// <summary>Where the template shows, in canvas units (origin at the centre, y up).</summary>
    public Rect CanvasArea { get; private set; }

    protected override void OnLateFrame()
    {
        if (editor?.c is not { } detail || detail.Maincam?.GetComponent<Camera>() is not { } camera || GetComponent<Canvas>() is not { } canvas)
            return;
        if (_camera != camera)
        {
            _camera = camera;
            _fullSize = camera.OrthographicSize;
            camera.BackgroundColor = Palette.SurfaceTinted;
        }
        var size = canvas.CanvasSize;
        if (size.X <= 0 || size.Y <= 0)
            return;
        // The template's shape; built to fill a 9:16 window by its width or its height.
        var layout = detail.Owner.GetComponent<Preview.ShapeLayout>();
        float aspect = Preview.ShapeLayout.Of(detail).Aspect;
        float portrait = Canvas.PortraitReference.X / Canvas.PortraitReference.Y;
        float templateHalfHeight = layout?.HalfHeight ?? _fullSize * Math.Min(1, portrait / aspect);

        var (above, below) = Room(editor);
        float freeW = size.X - 2 * Margin, freeH = size.Y - above - below - 2 * Margin;
        if (freeW <= 0 || freeH <= 0)
            return;
        float w = Math.Min(freeW, freeH * aspect), h = w / aspect;
        float centreY = (below - above) / 2;
        CanvasArea = new Rect(-w / 2, centreY - h / 2, w, h);
        camera.OrthographicSize = templateHalfHeight;
        camera.Viewport = new Rect(0.5f - w / size.X / 2, 0.5f - (centreY + h / 2) / size.Y, w / size.X, h / size.Y);
    }

    /// <summary>Reference pixels taken from the window's top and bottom: the bars, or on the save step the save card alone.</summary>
    public static (float Above, float Below) Room(SelectImageFromGellary editor) =>
        editor.savePanel is { ActiveSelf: true } && !editor.isSaving ? (0, EditorScene.SaveCardBottom + EditorScene.SaveCardHeight) : (TopBar, ActionCard);

    /// <summary>World units per canvas unit through the editing camera, as the template is shown now.</summary>
    public static float WorldPerCanvasUnit(Camera camera, Canvas canvas) =>
        canvas.CanvasSize.Y <= 0 || camera.Viewport.Height <= 0 ? 0.01f : 2 * camera.OrthographicSize / (canvas.CanvasSize.Y * camera.Viewport.Height);
}
