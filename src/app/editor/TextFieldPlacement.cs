using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Editor;

/// <summary>
/// Keeps the current text slot's field card clear of the text it edits: over the top of the
/// template when the text sits in its lower half, above the editor's action card otherwise, so
/// what is typed can be watched appearing in the template.
/// </summary>
public sealed class TextFieldPlacement : Component
{
    /// <summary>Reference pixels kept free at the top (the editor's bar) and at the bottom (its action card).</summary>
    public const float TopInset = 214, BottomInset = 420;

    public SelectImageFromGellary? editor;

    protected override void OnLateFrame()
    {
        if (editor == null || editor.containerObj.Length == 0)
            return;
        int k = Math.Clamp(SelectImageFromGellary.current, 0, editor.containerObj.Length - 1);
        if (editor.TextField(k)?.Owner.Rect is not { } card || editor.containerObj[k] is not { } slot)
            return;
        bool top = ScreenFractionFromTop(slot) > 0.5f;
        var pin = new Vector2(0.5f, top ? 1 : 0);
        card.AnchorMin = card.AnchorMax = card.Pivot = pin;
        card.AnchoredPosition = new Vector2(0, top ? -TopInset : BottomInset);
    }

    /// <summary>Where the slot shows through the template's camera: 0 at the window's top, 1 at its bottom.</summary>
    private float ScreenFractionFromTop(SceneObject slot)
    {
        var camera = editor!.c?.Maincam?.GetComponent<Camera>() is { Enabled: true } main ? main : editor.camRender?.GetComponent<Camera>();
        if (camera == null || camera.OrthographicSize <= 0)
            return 0.5f;
        float dy = slot.Transform.Position.Y - camera.Owner.Transform.Position.Y;
        // Within the part of the window the camera shows its view in.
        return camera.Viewport.Y + camera.Viewport.Height * (0.5f - dy / (2 * camera.OrthographicSize));
    }
}
