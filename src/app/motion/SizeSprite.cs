using Wishreel.Platform.Engine;

namespace Wishreel.App.Motion;

/// <summary>Copies another object's local scale, rotation and position onto its own object every frame.</summary>
public sealed class SizeSprite : Component
{
    public SceneObject? sprtObj;

    protected override void OnFrame()
    {
        if (sprtObj == null || sprtObj.IsDestroyed)
            return;
        var source = sprtObj.Transform;
        Transform.LocalScale = source.LocalScale;
        Transform.LocalRotation = source.LocalRotation;
        Transform.LocalPosition = source.LocalPosition;
    }
}
