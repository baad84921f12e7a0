using System.Numerics;
using Wishreel.Platform.Engine;

namespace UIAddons;

/// <summary>
/// Slides a UI rectangle's anchored position to a target once per rendered frame, in straight
/// steps or with a damped approach, and stops itself within 2 units of the target.
/// </summary>
public sealed class MovingItem : Component
{
    private const float ArrivalDistance = 2f;

    public RectTransform? rectToMove;
    public bool isRunning;
    public float moveStep;
    public Vector2 targetCoordinates;
    public float time;
    public Action? Callback;
    public bool removeComponentOnSlideEnd;
    public float delay;
    public bool isSmooth;
    public Vector2 speed;

    protected override void OnFrame()
    {
        if (!isRunning || rectToMove == null)
            return;
        if (EffectSteps.Delaying(ref delay, Game.Time.FixedDeltaTime))
            return;

        var current = rectToMove.AnchoredPosition;
        var next = isSmooth
            ? Damping.SmoothDamp(current, targetCoordinates, ref speed, time / 3.2f, Game.Time.DeltaTime)
            : Damping.MoveTowards(current, targetCoordinates, moveStep);
        rectToMove.AnchoredPosition = next;

        if (Vector2.Distance(next, targetCoordinates) < ArrivalDistance)
        {
            isRunning = false;
            rectToMove.AnchoredPosition = targetCoordinates;
            moveStep = 0;
            Callback?.Invoke();
            if (removeComponentOnSlideEnd)
                Game.Destroy(this);
        }
    }
}
