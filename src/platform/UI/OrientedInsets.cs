using System.Numerics;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.UI;

/// <summary>Stretches its rectangle over the parent with one set of margins for tall windows and another for wide ones.</summary>
public sealed class OrientedInsets : Component
{
    /// <summary>Left, bottom, right, top, in reference pixels.</summary>
    public Vector4 Portrait { get; set; }

    public Vector4 Landscape { get; set; }

    protected override void OnCreated() => Apply();

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        if (Rect == null || Owner.Game is not { } game)
            return;
        var m = game.Screen.Width > game.Screen.Height ? Landscape : Portrait;
        Rect.Stretch(m.X, m.Y, m.Z, m.W);
    }
}
