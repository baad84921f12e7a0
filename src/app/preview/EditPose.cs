using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Preview;

/// <summary>
/// On the camera track used while editing: when the input mode switches it on, the template is
/// set at the moment its photos and texts all stand in place, so the editor shows every slot
/// where its highlight is, whatever moment the preview had reached.
/// </summary>
public sealed class EditPose : Component
{
    public SceneObject? timeline;
    public float poseTime;

    protected override void OnEnabled()
    {
        if (timeline?.GetComponent<Timeline>() is { } t)
            t.Time = poseTime;
    }
}
