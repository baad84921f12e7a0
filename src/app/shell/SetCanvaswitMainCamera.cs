using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Shell;

/// <summary>Binds its canvas to "Main Camera" at plane distance 1 and puts that camera over the template's.</summary>
public sealed class SetCanvaswitMainCamera : Component
{
    public Canvas? c;

    protected override void OnStarted()
    {
        Game.FindWithTag(Tags.CameraRig)?.SetActive(false);
        c = Owner.GetComponent<Canvas>();
        var camera = Game.Find("Main Camera")?.GetComponent<Camera>();
        if (c == null || camera == null)
            return;
        c.WorldCamera = camera;
        c.PlaneDistance = 1;
        camera.Depth = 10;
    }
}

/// <summary>Tags the scenes and bundles provide.</summary>
public static class Tags
{
    /// <summary>Marks a template's render camera object.</summary>
    public const string CameraRig = "CameraRig";
    public const string Timeline4Preview = "Timeline4Preview";
    public const string SelectBtn = "selectBtn";
    public const string LayOut = "LayOut";
    public const string HowToUse = "howtouse";
    public const string Image = "Image";
    public const string Text = "Text";
    public const string TextMesh = "TextMesh";

    /// <summary>Marks a theme's thumbnail when the catalogue calls it new: its tile carries the NEW ribbon.</summary>
    public const string NewTheme = "NewTheme";
}
