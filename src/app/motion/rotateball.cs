using Wishreel.Platform.Engine;

namespace Wishreel.App.Motion;

// Theme bundles refer to the component by this all-lower-case name.
#pragma warning disable CS8981

/// <summary>Spins a ball steadily about its z axis, 10 radians a second of game time, keeping its tilt.</summary>
public sealed class rotateball : Component
{
    private const float RadiansPerSecond = 10f;

    protected override void OnFrame()
    {
        float degrees = RadiansPerSecond * Game.Time.DeltaTime * (180f / MathF.PI);
        Transform.Rotate(0, 0, degrees);
    }
}
