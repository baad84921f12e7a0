using Wishreel.Platform.Engine;
using Wishreel.Platform.Physics;

namespace Wishreel.App.Catalogue;

/// <summary>When the object named "Slide" enters its volume, shows <see cref="objColor"/> and hides itself.</summary>
public sealed class CatObjChnge : Component, ITriggerReceiver
{
    public SceneObject? objColor;

    public void OnTriggerEnter2D(SceneObject other)
    {
        if (other.Name != "Slide")
            return;
        objColor?.SetActive(true);
        Owner.SetActive(false);
    }
}
