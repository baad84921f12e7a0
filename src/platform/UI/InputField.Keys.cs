/*
 * Turns one frame's keyboard state into edits and caret moves on the field's text. Typed
 * characters go in first, then clipboard and deletion keys, then caret moves, and the keys that
 * end editing come last, so OnEndEdit receives text that already holds the frame's other edits.
 * Insertions and deletions end in Replace, which raises OnValueChanged when the text changes.
 */
using Wishreel.Platform.Input;

namespace Wishreel.Platform.UI;

public sealed partial class InputField
{
    public void OnKeyboard(InputState input)
    {
        if (!IsFocused)
            return;
        bool ctrl = input.GetKey(Key.Control);
        bool shift = input.GetKey(Key.Shift);

        // With Ctrl held the typed text is ignored, so a shortcut such as Ctrl+A cannot also
        // insert its letter.
        if (input.Typed.Length > 0 && !ctrl)
            InsertText(input.Typed);

        if (ctrl && input.GetKeyDown(Key.A))
            SelectAll();
        if (ctrl && (input.GetKeyDown(Key.C) || input.GetKeyDown(Key.X)) && HasSelection)
        {
            Game.Services.Clipboard.SetText(SelectedText);
            if (input.GetKeyDown(Key.X))
                DeleteSelection();
        }
        if (ctrl && input.GetKeyDown(Key.V))
            InsertText(Game.Services.Clipboard.GetText() ?? "");

        if (input.GetKeyDown(Key.Backspace))
        {
            // A selection is deleted whole, even with Ctrl; otherwise the range runs back one
            // grapheme or word, and nothing happens at index 0.
            if (HasSelection)
                DeleteSelection();
            else if (CaretPosition > 0)
                Replace(ctrl ? Graphemes.PreviousWord(_text, CaretPosition) : Graphemes.Previous(_text, CaretPosition), CaretPosition, "");
        }
        if (input.GetKeyDown(Key.Delete))
        {
            if (HasSelection)
                DeleteSelection();
            else if (CaretPosition < _text.Length)
                Replace(CaretPosition, ctrl ? Graphemes.NextWord(_text, CaretPosition) : Graphemes.Next(_text, CaretPosition), "");
        }

        if (input.GetKeyDown(Key.Left))
            StepOnScreen(-1, ctrl, shift);
        if (input.GetKeyDown(Key.Right))
            StepOnScreen(1, ctrl, shift);
        if (input.GetKeyDown(Key.Home))
            MoveCaret(MultiLine && !ctrl ? LineStart(CaretPosition) : 0, shift);
        if (input.GetKeyDown(Key.End))
            MoveCaret(MultiLine && !ctrl ? LineEnd(CaretPosition) : _text.Length, shift);

        if (input.GetKeyDown(Key.Enter))
        {
            input.Consume(Key.Enter);
            // InsertText still filters the break: only Standard content keeps it, Name gets a
            // space, and other types drop it.
            if (MultiLine && shift)
                InsertText("\n");
            else
                DeactivateInputField();
        }
        else if (input.GetKeyDown(Key.Tab))
        {
            input.Consume(Key.Tab);
            DeactivateInputField();
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            // Escape leaves the field only; the screen behind must not also take it as the back key.
            input.Consume(Key.Escape);
            DeactivateInputField();
        }
    }

    private int LineStart(int index)
    {
        // Searching from index - 1 skips a break right at the caret: in "ab\ncd", 2 gives 0 and 4
        // gives 3.
        int nl = index > 0 ? _text.LastIndexOf('\n', index - 1) : -1;
        return nl + 1;
    }

    private int LineEnd(int index)
    {
        // A caret already on the break stays there: in "ab\ncd", 2 gives 2 and 3 gives 5.
        int nl = _text.IndexOf('\n', index);
        return nl < 0 ? _text.Length : nl;
    }
}
