namespace Wishreel.Platform.UI;

/// <summary>
/// Left and Right move the caret the way the arrows point on screen: in a right-to-left name Left
/// goes on to the next letter, and in a line that mixes directions the caret walks past each
/// letter as drawn, not in the order the letters are stored. Home and End keep to the line's
/// start and end in reading order, as desktop fields do.
/// </summary>
public sealed partial class InputField
{
    /// <param name="side">-1 for Left, 1 for Right.</param>
    private void StepOnScreen(int side, bool word, bool extend)
    {
        var layout = CurrentLayout();
        bool drawn = layout.Value == _text && layout.StopOf(CaretPosition) != null;
        if (HasSelection && !extend)
        {
            // The selection closes at its end on that side of the screen.
            MoveCaret(drawn ? SideOf(layout, SelectionStart, SelectionEnd, side) : Forward(side, layout) ? SelectionEnd : SelectionStart, extend: false);
            return;
        }
        if (word || !drawn)
        {
            bool forward = Forward(side, layout);
            MoveCaret(word
                ? forward ? Graphemes.NextWord(_text, CaretPosition) : Graphemes.PreviousWord(_text, CaretPosition)
                : forward ? Graphemes.Next(_text, CaretPosition) : Graphemes.Previous(_text, CaretPosition), extend);
            return;
        }
        var here = layout.StopOf(CaretPosition)!.Value;
        CaretStop? next = null;
        foreach (var s in layout.Stops)
        {
            if (s.Line != here.Line || s.Index == here.Index || (s.X - here.X) * side <= 0.01f)
                continue;
            if (next == null || MathF.Abs(s.X - here.X) < MathF.Abs(next.Value.X - here.X))
                next = s;
        }
        if (next != null)
            MoveCaret(next.Value.Index, extend);
        else
            MoveCaret(Forward(side, layout) ? Graphemes.Next(_text, CaretPosition) : Graphemes.Previous(_text, CaretPosition), extend);
    }

    /// <summary>Whether that arrow reads on in the text: Right in a left-to-right line, Left in a right-to-left one.</summary>
    private bool Forward(int side, TextLayout layout)
    {
        bool rtl = layout.Value == _text && layout.StopOf(CaretPosition) is { } stop ? stop.RightToLeft : StartsRightToLeft(_text);
        return (side > 0) != rtl;
    }

    private static int SideOf(TextLayout layout, int a, int b, int side)
    {
        float xa = layout.StopOf(a)?.X ?? 0, xb = layout.StopOf(b)?.X ?? 0;
        return (xa - xb) * side > 0 ? a : b;
    }

    /// <summary>The text's first letter is Hebrew, Arabic or another right-to-left script: used when nothing has drawn the text yet.</summary>
    private static bool StartsRightToLeft(string text)
    {
        foreach (char c in text)
        {
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC')
                return true;
            if (char.IsLetter(c))
                return false;
        }
        return false;
    }
}
