using System.Numerics;

namespace Wishreel.Platform.Input;

/// <summary>
/// What the host saw since the last frame: keys that went down, the pointer (window pixels,
/// y down), wheel and typed characters. The window fills it from the OS; drive scripts and tests
/// fill it by hand, through the same path.
/// </summary>
public sealed class FrameInput
{
    public static FrameInput Empty { get; } = new();

    public HashSet<Key> KeysDown { get; } = [];
    public HashSet<Key> KeysHeld { get; } = [];
    public Vector2? PointerPosition { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }
    public bool PointerHeld { get; set; }

    /// <summary>The secondary (right) button is down.</summary>
    public bool SecondaryHeld { get; set; }
    public float Wheel { get; set; }
    public string Typed { get; set; } = "";

    /// <summary>Paths of files dropped on the window.</summary>
    public List<string> Dropped { get; } = [];

    public void Clear()
    {
        KeysDown.Clear();
        KeysHeld.Clear();
        PointerPosition = null;
        PointerPressed = PointerReleased = PointerHeld = SecondaryHeld = false;
        Wheel = 0;
        Typed = "";
        Dropped.Clear();
    }
}
