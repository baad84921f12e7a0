using System.Numerics;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Scenes.Kit;

/// <summary>Where an element hangs in its parent: the anchor point and the pivot both.</summary>
public enum Pin
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>Placement helpers for layout builders, in reference pixels with y up.</summary>
public static class Layout
{
    public static Vector2 PointOf(Pin pin) => pin switch
    {
        Pin.TopLeft => new(0, 1),
        Pin.Top => new(0.5f, 1),
        Pin.TopRight => new(1, 1),
        Pin.Left => new(0, 0.5f),
        Pin.Center => new(0.5f, 0.5f),
        Pin.Right => new(1, 0.5f),
        Pin.BottomLeft => new(0, 0),
        Pin.Bottom => new(0.5f, 0),
        _ => new(1, 0),
    };

    /// <summary>Pins the element at a point of its parent, offset by (x, y), with a fixed size.</summary>
    public static SceneObject Place(this SceneObject o, Pin pin, float x, float y, float width, float height)
    {
        var r = o.Rect ?? throw new InvalidOperationException($"'{o.Name}' is not a UI element.");
        var p = PointOf(pin);
        r.AnchorMin = p;
        r.AnchorMax = p;
        r.Pivot = p;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(width, height);
        return o;
    }

    /// <summary>Stretches the element over its parent, inset by margins.</summary>
    public static SceneObject Fill(this SceneObject o, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        (o.Rect ?? throw new InvalidOperationException($"'{o.Name}' is not a UI element.")).Stretch(left, bottom, right, top);
        return o;
    }

    /// <summary>Stretches across the parent's width at a pinned height band (top or bottom).</summary>
    public static SceneObject Band(this SceneObject o, bool top, float offset, float height, float margin = 0)
    {
        var r = o.Rect!;
        r.AnchorMin = new Vector2(0, top ? 1 : 0);
        r.AnchorMax = new Vector2(1, top ? 1 : 0);
        r.Pivot = new Vector2(0.5f, top ? 1 : 0);
        r.SizeDelta = new Vector2(-2 * margin, height);
        r.AnchoredPosition = new Vector2(0, top ? -offset : offset);
        return o;
    }

    public static SceneObject Rotated(this SceneObject o, float degreesZ)
    {
        o.Transform.Rotate(0, 0, degreesZ);
        return o;
    }

    public static SceneObject Inactive(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    public static SceneObject Tagged(this SceneObject o, string tag)
    {
        o.Tag = tag;
        return o;
    }

    /// <summary>Adds children in order and returns the parent.</summary>
    public static SceneObject Children(this SceneObject o, params SceneObject[] children)
    {
        foreach (var c in children)
            o.Add(c);
        return o;
    }
}
