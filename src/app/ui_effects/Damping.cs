using System.Numerics;

namespace UIAddons;

/// <summary>Frame-rate independent approaches to a target point.</summary>
internal static class Damping
{
    /// <summary>A step of at most <paramref name="maxStep"/> straight toward the target, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxStep)
    {
        var to = target - current;
        float distance = to.Length();
        if (distance <= maxStep || distance == 0)
            return target;
        return current + to / distance * maxStep;
    }

    /// <summary>
    /// A critically damped spring toward the target; <paramref name="velocity"/> carries over between
    /// calls. The closed-form approximation stays stable at any frame time and never overshoots.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;

        // Past the target: stop on it rather than swing back.
        if (Vector2.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = Vector2.Zero;
        }
        return result;
    }
}
