using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.UI;

namespace Wishreel.Platform.Hosting;

/// <summary>
/// Clicks as a user does, through the event system: the pointer goes down at a widget's centre in
/// one frame and up in the next. Refuses a widget that is inactive or covered by another widget.
/// </summary>
public static class PointerScript
{
    /// <summary>The window point to click, or an error saying why the widget cannot be clicked.</summary>
    public static Vector2? ClickPoint(Game game, SceneObject target, out string error)
    {
        error = "";
        if (!target.ActiveInHierarchy)
        {
            error = $"'{target.Path}' is not active";
            return null;
        }
        if (target.Rect == null)
        {
            error = $"'{target.Path}' is not a UI element";
            return null;
        }
        var point = UiOrder.WindowCenter(target.Rect);
        var hit = UiOrder.Raycast(game, point);
        var handler = game.EventSystem.HandlerObjectAt(point);
        bool reaches = handler != null
            ? IsSelfOrAncestor(handler, target) || IsSelfOrAncestor(target, handler)
            : hit != null && IsSelfOrAncestor(hit.Owner, target);
        if (!reaches)
        {
            var cover = hit == null ? "nothing that takes the pointer" : $"'{hit.Owner.Path}'";
            error = $"'{target.Path}' is covered at its centre by {cover}";
            return null;
        }
        return point;
    }

    public static void Press(FrameInput input, Vector2 point)
    {
        input.PointerPosition = point;
        input.PointerPressed = true;
        input.PointerHeld = true;
    }

    public static void Release(FrameInput input, Vector2 point)
    {
        input.PointerPosition = point;
        input.PointerReleased = true;
    }

    private static bool IsSelfOrAncestor(SceneObject descendant, SceneObject ancestor)
    {
        for (var o = descendant; o != null; o = o.Parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }
}
