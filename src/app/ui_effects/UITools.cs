using System.Numerics;
using Wishreel.Platform.Engine;

namespace UIAddons;

/// <summary>Immediate and timed resizing of UI rectangles, and the anchor presets they rely on.</summary>
public static class UITools
{
    // Anchor min and max per preset, in the order of LocalAnchor.
    private static readonly (Vector2 Min, Vector2 Max)[] Presets =
    [
        (new(0, 0), new(1, 1)),
        (new(0, 1), new(1, 1)),
        (new(0, 0.5f), new(1, 0.5f)),
        (new(0, 0), new(1, 0)),
        (new(0, 0), new(0, 1)),
        (new(0.5f, 0), new(0.5f, 1)),
        (new(1, 0), new(1, 1)),
        (new(0, 1), new(0, 1)),
        (new(0.5f, 1), new(0.5f, 1)),
        (new(1, 1), new(1, 1)),
        (new(0, 0.5f), new(0, 0.5f)),
        (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        (new(1, 0.5f), new(1, 0.5f)),
        (new(0, 0), new(0, 0)),
        (new(0.5f, 0), new(0.5f, 0)),
        (new(1, 0), new(1, 0)),
    ];

    /// <summary>
    /// Resizes to a width and height: at once when <paramref name="time"/> is not positive, else
    /// over that time through the element's <see cref="DynamicResize"/>, which is added if missing.
    /// </summary>
    public static void ResizeUIElementAbsolute(RectTransform? uiElement, int newWidth, int newHeight, float time, EffectEndType endEffect, Action? callback, float delay)
    {
        if (uiElement == null)
            return;
        if (time > 0)
        {
            var owner = uiElement.Owner;
            var resize = owner.GetComponent<DynamicResize>() ?? owner.AddComponent(new DynamicResize());
            resize.StartResize(time, newWidth - uiElement.Width, newHeight - uiElement.Height, endEffect, callback, delay);
            return;
        }

        SetElementAnchor(LocalAnchor.BottomLeft, uiElement);
        var position = uiElement.LocalPosition;
        uiElement.LocalPosition = new Vector3(position.X, position.Y, 0);
        // With both anchors on one corner the size is the gap between the two corner offsets.
        uiElement.OffsetMax = uiElement.OffsetMin + new Vector2(newWidth, newHeight);
        uiElement.LocalPosition = new Vector3(position.X, position.Y, 0);
    }

    /// <summary>
    /// Anchors the element to a preset part of its parent. The element keeps its place and size on
    /// screen; only what it follows when the parent changes size is different.
    /// </summary>
    public static void SetElementAnchor(LocalAnchor anchor, RectTransform element)
    {
        int index = (int)anchor;
        if (index < 0 || index >= Presets.Length)
            return;
        var (min, max) = Presets[index];
        var parent = element.ParentSize;
        var lowerLeft = element.AnchorMin * parent + element.OffsetMin;
        var upperRight = element.AnchorMax * parent + element.OffsetMax;
        element.AnchorMin = min;
        element.AnchorMax = max;
        element.OffsetMin = lowerLeft - min * parent;
        element.OffsetMax = upperRight - max * parent;
    }
}
