using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Rendering;

public enum CameraClear
{
    SolidColor,
    DepthOnly,
    Nothing,
}

/// <summary>
/// Draws the world objects (sprites, 3D text) it sees, into its target texture or the window.
/// Cameras draw in ascending depth, before the overlay canvases.
/// </summary>
public sealed class Camera : Component
{
    public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// The recording this camera's view is drawn into while one is made, by a twin camera with
    /// the same settings; the window may show that picture instead of drawing the view twice.
    /// </summary>
    public RenderTexture? RecordedInto { get; internal set; }

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;

    /// <summary>
    /// False for a camera that only clears and carries camera-mode canvases: it draws no sprites or
    /// 3D text, so the templates' world is seen through their own cameras only.
    /// </summary>
    public bool DrawsWorld { get; set; } = true;
    public Color BackgroundColor { get; set; } = Color.Hex("#1E1B2E");

    /// <summary>
    /// The part of the target the camera shows its view in, as fractions of the target from its
    /// top-left; what it draws is cut to that part. A camera that clears clears all of the target,
    /// so what lies around the view has its background colour.
    /// </summary>
    public Rect Viewport { get; set; } = FullViewport;

    public static readonly Rect FullViewport = new(0, 0, 1, 1);
}
