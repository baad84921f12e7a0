using System.Numerics;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Motion;

/// <summary>Spins its object about the vertical axis at 100 degrees a second, keeping its x and z angles.</summary>
public sealed class Rotate : Component
{
    private const float DegreesPerSecond = 100f;

    public Vector3 angle;

    protected override void OnStarted() => angle = Transform.LocalEulerAngles;

    protected override void OnFrame()
    {
        // The angles are kept here, not read back, so the spin never drifts through conversions.
        angle.Y += DegreesPerSecond * Game.Time.DeltaTime;
        Transform.LocalEulerAngles = angle;
    }
}
