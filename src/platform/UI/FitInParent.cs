using System.Numerics;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.UI;

/// <summary>
/// Keeps its rectangle at a fixed design size and scales it to fit inside its parent, so a layout
/// made for one orientation stays whole (and smaller) in the other.
/// </summary>
public sealed class FitInParent : Component
{
    public Vector2 DesignSize { get; set; } = new(1080, 1920);

    protected override void OnCreated() => Fit();

    protected override void OnLateFrame() => Fit();

    private void Fit()
    {
        if (Rect == null)
            return;
        var parent = Rect.ParentSize;
        Rect.AnchorMin = Rect.AnchorMax = Rect.Pivot = new Vector2(0.5f, 0.5f);
        Rect.AnchoredPosition = Vector2.Zero;
        Rect.SizeDelta = DesignSize;
        float k = parent.X <= 0 || parent.Y <= 0 ? 1f : MathF.Min(parent.X / DesignSize.X, parent.Y / DesignSize.Y);
        Transform.LocalScale = new Vector3(k, k, 1);
    }
}
