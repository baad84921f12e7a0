using System.Numerics;
using System.Text;
using Raylib_cs;
using Wishreel.Platform.Input;

namespace Wishreel.Desktop.Hosting;

/// <summary>
/// Reads the window's keyboard and mouse into one reusable <see cref="FrameInput"/>. The window
/// library keeps only the buttons' state at each poll of its events, so a press and release
/// between two polls would be lost: the host polls again while it waits for the next frame, and
/// every poll is gathered here, so each press is seen once even when it ends within the frame.
/// </summary>
public sealed class InputPoller
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.V, Key.V), (KeyboardKey.C, Key.C), (KeyboardKey.A, Key.A), (KeyboardKey.X, Key.X),
        (KeyboardKey.Z, Key.Z), (KeyboardKey.Y, Key.Y),
    ];

    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);

    private readonly StringBuilder _typed = new();
    private readonly HashSet<Key> _down = [];
    private readonly List<string> _dropped = [];
    private bool _pressed, _released;
    private Vector2 _wheel;

    public FrameInput Frame { get; } = new();

    /// <summary>
    /// Takes what the window's last poll of its events brought: keys and buttons that went down
    /// or up, typed text, the wheel, dropped files. Call it after every poll, the frame's own
    /// and any made while waiting.
    /// </summary>
    public void Gather()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (ByRaylib.TryGetValue((KeyboardKey)k, out var key))
                _down.Add(key);
        }
        foreach (var (rl, key) in Keys)
        {
            if (Raylib.IsKeyPressedRepeat(rl))
                _down.Add(key);
        }
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(cp))
                _typed.Append(new Rune(cp).ToString());
        }
        _pressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        _released |= Raylib.IsMouseButtonReleased(MouseButton.Left);
        _wheel += Raylib.GetMouseWheelMoveV();
        if (Raylib.IsFileDropped())
            TakeDropped(_dropped);
    }

    /// <summary>Fills <see cref="Frame"/> with what was gathered since the last frame; with <paramref name="pointer"/> false the real mouse is left out.</summary>
    public FrameInput Poll(bool pointer)
    {
        var f = Frame;
        f.Clear();
        f.KeysDown.UnionWith(_down);
        foreach (var (rl, key) in Keys)
        {
            if (Raylib.IsKeyDown(rl))
                f.KeysHeld.Add(key);
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
            f.KeysHeld.Add(Key.Shift);
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
            f.KeysHeld.Add(Key.Control);

        // Typed text is rare; an empty frame keeps the shared empty string.
        f.Typed = _typed.Length == 0 ? "" : _typed.ToString();
        f.Dropped.AddRange(_dropped);

        if (pointer)
        {
            f.PointerPosition = Raylib.GetMousePosition();
            f.PointerPressed = _pressed;
            f.PointerReleased = _released;
            f.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            f.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
            f.Wheel = _wheel.Y;
        }
        _down.Clear();
        _typed.Clear();
        _dropped.Clear();
        _pressed = _released = false;
        _wheel = Vector2.Zero;
        return f;
    }

    /// <summary>
    /// The list is native memory that raylib owns: paths are copied into managed strings before the
    /// finally block releases it.
    /// </summary>
    private static unsafe void TakeDropped(List<string> into)
    {
        var files = Raylib.LoadDroppedFiles();
        try
        {
            for (uint i = 0; i < files.Count; i++)
            {
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)files.Paths[i]) is { Length: > 0 } path)
                    into.Add(path);
            }
        }
        finally
        {
            Raylib.UnloadDroppedFiles(files);
        }
    }
}
