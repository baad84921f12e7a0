using System.Numerics;
using Wishreel.Platform.Engine;

namespace UIAddons;

/// <summary>
/// Scales its object in x and y in the fixed step: up from nothing to its full size, or down from
/// full size until it is gone, when the object is deactivated.
/// </summary>
public sealed class PopEffect : Component
{
    public PopEffectType effectType;
    public float effectTime = 1f;
    public float effectTimeCounter;
    public Vector2 initScale;
    public float percent;
    public EffectEndType endAction;
    public Action? callback;
    public float delay;

    public void StartPopEffect(PopEffectType type, float time, EffectEndType endEffect, Action? callback, float delay)
    {
        effectTimeCounter = 0;
        var scale = Transform.LocalScale;
        initScale = new Vector2(scale.X, scale.Y);
        effectType = type;
        this.callback = callback;
        endAction = endEffect;
        effectTime = time;
        this.delay = delay;
    }

    protected override void OnFixedStep()
    {
        if (effectType == PopEffectType.None)
            return;
        float step = Game.Time.FixedDeltaTime;
        if (EffectSteps.Delaying(ref delay, step))
            return;
        // A type set in the layout starts here, from the scale the object has now.
        if (initScale == Vector2.Zero)
            StartPopEffect(effectType, effectTime, endAction, null, 0);

        effectTimeCounter += step;
        float fraction = effectTimeCounter / effectTime;
        percent = effectType == PopEffectType.Up ? fraction : 1 - fraction;
        SetScale(percent);

        if (percent >= 1 || percent < 0)
        {
            if (effectType == PopEffectType.Down)
                Owner.SetActive(false);
            else
            {
                percent = 1;
                SetScale(1);
            }
            EffectSteps.End(this, endAction, callback);
            effectType = PopEffectType.None;
            initScale = Vector2.Zero;
        }
    }

    private void SetScale(float fraction)
    {
        float z = Transform.LocalScale.Z;
        Transform.LocalScale = new Vector3(initScale.X * fraction, initScale.Y * fraction, z);
    }
}
