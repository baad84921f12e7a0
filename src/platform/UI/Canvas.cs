using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, after the cameras.</summary>
    Overlay,

    /// <summary>Drawn with its world camera, at that camera's depth.</summary>
    Camera,
}

/// <summary>
/// A root of UI. It lays out against a reference size (1080x1920 portrait, 1920x1080 landscape)
/// scaled to fit the window, so a screen looks the same at any window size and orientation.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 PortraitReference = new(1080, 1920);
    public static readonly Vector2 LandscapeReference = new(1920, 1080);

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.Overlay;
    public Camera? WorldCamera { get; set; }
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Canvases draw in ascending order; ties go by hierarchy order.</summary>
    public int SortingOrder { get; set; }

    private ScreenInfo? Screen => Owner?.Game?.Screen;

    public Vector2 ReferenceSize => Screen is { } s && s.Width > s.Height ? LandscapeReference : PortraitReference;

    /// <summary>Window pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            if (Screen is not { } s)
                return 1f;
            var r = ReferenceSize;
            return MathF.Min(s.Width / r.X, s.Height / r.Y);
        }
    }

    /// <summary>The canvas rectangle in reference pixels: the whole window, divided by the scale.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (Screen is not { } s)
                return ReferenceSize;
            var k = ScaleFactor;
            return new Vector2(s.Width / k, s.Height / k);
        }
    }

    /// <summary>Canvas point (origin at the centre, y up) from a window pixel (origin top-left, y down).</summary>
    public Vector2 FromWindow(Vector2 window)
    {
        if (Screen is not { } s)
            return window;
        var k = ScaleFactor;
        return new Vector2((window.X - s.Width / 2f) / k, (s.Height / 2f - window.Y) / k);
    }

    /// <summary>The canvas a UI object is drawn on: the one at the top of its UI tree.</summary>
    public static Canvas? Of(SceneObject o)
    {
        var top = o;
        while (top.Parent is { Transform: RectTransform } p)
            top = p;
        return top.GetComponent<Canvas>();
    }

    public Vector2 ToWindow(Vector2 canvasPoint)
    {
        if (Screen is not { } s)
            return canvasPoint;
        var k = ScaleFactor;
        return new Vector2(s.Width / 2f + canvasPoint.X * k, s.Height / 2f - canvasPoint.Y * k);
    }
}

/// <summary>Fades and gates a whole subtree of UI.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and pointer hits of its descendants to its rectangle.</summary>
public sealed class RectMask : Component
{
}
