using System.Numerics;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Input;

/// <summary>Input as the components read it during one frame.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _held = [];

    /// <summary>Pointer in window pixels, y down; kept from the last frame that reported it.</summary>
    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>The secondary (right) button is down.</summary>
    public bool SecondaryHeld { get; private set; }
    public float Wheel { get; private set; }
    public string Typed { get; private set; } = "";

    /// <summary>True only in the frame in which the key went down.</summary>
    /// <summary>Files dropped on the window in this frame.</summary>
    public IReadOnlyList<string> Dropped { get; private set; } = [];

    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKey(Key key) => _held.Contains(key) || _down.Contains(key);

    /// <summary>Takes a key that went down away from everyone who reads input after this (a focused field's Escape).</summary>
    public void Consume(Key key) => _down.Remove(key);

    /// <summary>The back key (Escape) went down in this frame.</summary>
    public bool BackPressed => _down.Contains(Key.Escape);

    internal void BeginFrame(FrameInput frame, ScreenInfo screen)
    {
        _down.Clear();
        _down.UnionWith(frame.KeysDown);
        _held.Clear();
        _held.UnionWith(frame.KeysHeld);
        if (frame.PointerPosition is { } p)
            PointerPosition = p;
        PointerPressed = frame.PointerPressed;
        PointerReleased = frame.PointerReleased;
        PointerHeld = frame.PointerHeld;
        SecondaryHeld = frame.SecondaryHeld;
        Wheel = frame.Wheel;
        Typed = frame.Typed;
        Dropped = frame.Dropped.Count == 0 ? [] : frame.Dropped.ToArray();
        _ = screen;
    }
}
