using System.Numerics;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.UI;

/// <summary>
/// The order UI is drawn in: canvases by sorting order, then hierarchy order; inside a canvas,
/// parents before children and later siblings over earlier ones. Pointer hits use the reverse,
/// so what is drawn on top is what the pointer reaches.
/// </summary>
public static class UiOrder
{
    public static List<Canvas> Canvases(Game game)
    {
        var list = new List<(Canvas Canvas, int Index)>();
        int i = 0;
        foreach (var o in game.ActiveObjects())
        {
            if (o.Rect is { IsCanvasRoot: true } && o.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
                list.Add((c, i++));
        }
        return list.OrderBy(x => x.Canvas.SortingOrder).ThenBy(x => x.Index).Select(x => x.Canvas).ToList();
    }

    /// <summary>The active graphics of one canvas in drawing order.</summary>
    public static void Graphics(Canvas canvas, List<Graphic> into) => Collect(canvas.Owner, into);

    private static void Collect(SceneObject o, List<Graphic> into)
    {
        if (!o.ActiveSelf)
            return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                into.Add(g);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], into);
    }

    /// <summary>Every active graphic of every canvas, bottom first.</summary>
    public static List<Graphic> All(Game game)
    {
        var list = new List<Graphic>();
        foreach (var canvas in Canvases(game))
            Graphics(canvas, list);
        return list;
    }

    /// <summary>Inside every mask above it, so clipped parts of a scroll view take no hits.</summary>
    public static bool InsideMasks(SceneObject o, Vector2 canvasPoint)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && p.Rect is { } r && !r.ContainsWorldPoint(canvasPoint))
                return false;
        }
        return true;
    }

    public static bool BlocksRaycasts(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
                return false;
        }
        return true;
    }

    /// <summary>The topmost graphic that takes pointer hits at a window point, if any.</summary>
    public static Graphic? Raycast(Game game, Vector2 windowPoint)
    {
        var all = All(game);
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var g = all[i];
            if (!g.RaycastTarget || g.Rect == null)
                continue;
            var canvas = Canvas.Of(g.Owner);
            if (canvas == null)
                continue;
            var p = canvas.FromWindow(windowPoint);
            if (g.Rect.ContainsWorldPoint(p) && InsideMasks(g.Owner, p) && BlocksRaycasts(g.Owner))
                return g;
        }
        return null;
    }

    /// <summary>The centre of a UI element in window pixels.</summary>
    public static Vector2 WindowCenter(RectTransform rect)
    {
        var canvas = Canvas.Of(rect.Owner);
        var c = rect.WorldCenter;
        return canvas?.ToWindow(c) ?? c;
    }
}
