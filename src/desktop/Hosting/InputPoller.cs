/*
 * Gathers one frame of raylib keyboard, text, file-drop and mouse state into a single FrameInput
 * that is cleared and refilled by each Poll. Poll walks a fixed key table, folds the left and
 * right modifiers together, drains the queue of typed characters and leaves dropped paths to
 * TakeDropped. Since the same object is returned each time, a caller that needs values past the
 * next Poll has to copy them.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Wishreel.Platform.Input;

namespace Wishreel.Desktop.Hosting;

/// <summary>Reads the window's keyboard and mouse into one reusable <see cref="FrameInput"/>.</summary>
public sealed class InputPoller
{
    /// <summary>
    /// A key missing here never reaches KeysDown. Both Enter keys map to Key.Enter, so scenes need
    /// not tell them apart; Shift and Control are added in Poll.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.V, Key.V), (KeyboardKey.C, Key.C), (KeyboardKey.A, Key.A), (KeyboardKey.X, Key.X),
    ];

    private readonly StringBuilder _typed = new();

    public FrameInput Frame { get; } = new();

    /// <summary>Fills <see cref="Frame"/>; with <paramref name="pointer"/> false the real mouse is left out.</summary>
    public FrameInput Poll(bool pointer)
    {
        var f = Frame;
        f.Clear();
        foreach (var (rl, key) in Keys)
        {
            // The repeat test lets a held Backspace go on deleting at the system's repeat rate,
            // while KeysHeld reports the key in every frame it is down.
            if (Raylib.IsKeyPressed(rl) || Raylib.IsKeyPressedRepeat(rl))
                f.KeysDown.Add(key);
            if (Raylib.IsKeyDown(rl))
                f.KeysHeld.Add(key);
        }
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
            f.KeysHeld.Add(Key.Shift);
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))
            f.KeysHeld.Add(Key.Control);

        _typed.Clear();
        // Each call takes one code point off raylib's queue and 0 means it is empty, so several
        // characters typed within a frame keep their order.
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            // The Rune constructor throws on surrogates and out-of-range values, so those are
            // dropped first.
            if (Rune.IsValid(cp))
                _typed.Append(new Rune(cp).ToString());
        }
        // Typed text is rare; an empty frame keeps the shared empty string.
        f.Typed = _typed.Length == 0 ? "" : _typed.ToString();

        if (Raylib.IsFileDropped())
            TakeDropped(f.Dropped);

        if (pointer)
        {
            f.PointerPosition = Raylib.GetMousePosition();
            f.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            f.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
            f.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            f.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
            Vector2 wheel = Raylib.GetMouseWheelMoveV();
            f.Wheel = wheel.Y;
        }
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
