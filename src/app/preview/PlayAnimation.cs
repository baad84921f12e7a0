using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Preview;

/// <summary>Plays the preview's bar animations: enabling it enables their animation components.</summary>
public sealed class PlayAnimation : Component
{
    public SceneObject? upPart;
    public SceneObject? bottomPart;

    protected override void OnEnabled()
    {
        Play(upPart);
        Play(bottomPart);
    }

    private static void Play(SceneObject? part)
    {
        if (part?.GetComponent<AnimationPlayer>() is { } animation)
            animation.Enabled = true;
    }
}
