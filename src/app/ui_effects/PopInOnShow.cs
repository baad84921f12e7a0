using System.Numerics;
using Wishreel.Platform.Engine;

namespace UIAddons;

/// <summary>
/// Pops its object in with the <see cref="PopEffect"/> beside it each time the object is shown,
/// holding it back through the delay so it does not flash at full size first.
/// </summary>
public sealed class PopInOnShow : Component
{
    // A speck rather than nothing, so a button still answers a press before it has popped in.
    private const float RestingScale = 0.01f;

    public float time = 0.35f;
    public float delay = 0.25f;

    private Vector3 _fullScale;

    protected override void OnCreated() => _fullScale = Transform.LocalScale;

    protected override void OnEnabled()
    {
        if (GetComponent<PopEffect>() is not { } pop)
            return;
        // A pop cut short by hiding the object would otherwise be taken as its full size.
        Transform.LocalScale = _fullScale;
        pop.StartPopEffect(PopEffectType.Up, time, EffectEndType.None, null, delay);
        Transform.LocalScale = new Vector3(_fullScale.X * RestingScale, _fullScale.Y * RestingScale, _fullScale.Z);
    }
}
