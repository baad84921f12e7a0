using Wishreel.Platform.Engine;

namespace Wishreel.App.Motion;

// Theme bundles refer to the component by this all-lower-case name.
#pragma warning disable CS8981

/// <summary>
/// Eases its object toward each point of a path in turn and loops. The step is a share of the
/// remaining distance, so the object slows as it nears a point and moves on within reach of it.
/// </summary>
public sealed class pathfollow : Component
{
    public Transform?[]? path;
    public float speed = 5f;
    public float reachDist = 1f;
    public int currentPoint;

    protected override void OnFrame()
    {
        if (path == null || path.Length == 0)
            return;
        if (currentPoint < 0 || currentPoint >= path.Length)
            currentPoint = 0;

        if (path[currentPoint] is { } point)
        {
            var d = point.Position - Transform.Position;
            Transform.Position += d * (Game.Time.DeltaTime * speed);
            if (d.Length() > reachDist)
                return;
        }
        // A reached point, or a missing one, hands over to the next.
        currentPoint++;
        if (currentPoint >= path.Length)
            currentPoint = 0;
    }
}
