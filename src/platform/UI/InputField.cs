using System.Globalization;
using System.Numerics;
using System.Text;
using Wishreel.Platform.Input;

namespace Wishreel.Platform.UI;

public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Name,

    /// <summary>The digits 0 to 9 only: ages, dates. Digits of other scripts are taken as these.</summary>
    Digits,
}

/// <summary>
/// A one-line (or multi-line) text entry. A click focuses it and places the caret; typing, the
/// editing keys, selection by drag or Shift and the clipboard edit it as on any desktop. Enter or
/// Tab confirms it and Escape leaves it. Its content type and limit hold for typed and pasted
/// text alike; the limit counts characters as the user sees them.
/// </summary>
public sealed partial class InputField : Selectable, IKeyboardHandler, IDragHandler
{
    private const double BlinkPeriod = 1.0;
    private const double DoubleClickTime = 0.4;

    private string _text = "";
    private TextLayout _layout = new();
    private double _caretResetAt;
    private double _lastClickAt = double.NegativeInfinity;
    private int _lastClickIndex = -1;

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>Most characters the field holds, counted as the user sees them; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
    public bool MultiLine { get; set; }
    public bool IsFocused { get; private set; }

    /// <summary>The caret, as an index into <see cref="Text"/>; always on a character boundary.</summary>
    public int CaretPosition { get; set; }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    public int SelectionStart => Math.Min(Clamp(CaretPosition), Clamp(SelectionAnchor));
    public int SelectionEnd => Math.Max(Clamp(CaretPosition), Clamp(SelectionAnchor));
    public bool HasSelection => SelectionStart != SelectionEnd;
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Whether a focused field's caret is in the lit half of its blink; it stays lit right after each edit or move.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || Owner?.Game is not { } game)
                return false;
            double t = game.Time.UnscaledTime - _caretResetAt;
            return t < 0 || t % BlinkPeriod < BlinkPeriod / 2;
        }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0)
            value = Graphemes.Truncate(value, CharacterLimit);
        if (value == _text)
            return;
        _text = value;
        CaretPosition = Graphemes.Snap(_text, CaretPosition);
        SelectionAnchor = Graphemes.Snap(_text, SelectionAnchor);
        Refresh();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // A copy of a field must not share the original's layout.
        _layout = new TextLayout();
        Refresh();
    }

    /// <summary>Takes the focus with the caret at the end of the text.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
            return;
        Focus();
        MoveCaret(_text.Length, extend: false);
    }

    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(_text);
    }

    public void SelectAll()
    {
        SelectionAnchor = 0;
        CaretPosition = _text.Length;
        ResetBlink();
    }

    private void Focus()
    {
        if (Owner?.Game is not { } game)
            return;
        IsFocused = true;
        game.EventSystem.Select(Owner);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        IsFocused = false;
    }

    private int Clamp(int index) => Math.Clamp(index, 0, _text.Length);

    private void MoveCaret(int index, bool extend)
    {
        CaretPosition = Graphemes.Snap(_text, index);
        if (!extend)
            SelectionAnchor = CaretPosition;
        ResetBlink();
    }

    private void ResetBlink() => _caretResetAt = Owner?.Game?.Time.UnscaledTime ?? 0;

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = _text;
            TextComponent.Layout = _layout;
        }
        if (Placeholder != null)
            Placeholder.Owner.SetActive(_text.Length == 0);
    }

    private void Replace(int start, int end, string inserted)
    {
        string before = _text[..start], after = _text[end..];
        // Stored text is in normal form C; the caret follows the composed text before it.
        var composer = Owner?.Game?.Services.Composer;
        string head = composer?.Compose(before + inserted) ?? before + inserted;
        string merged = composer?.Compose(head + after) ?? head + after;
        int caret = merged.StartsWith(head, StringComparison.Ordinal) ? head.Length : start + inserted.Length;
        SetText(merged, notify: true);
        MoveCaret(Math.Min(caret, _text.Length), extend: false);
    }

    private void DeleteSelection()
    {
        if (HasSelection)
            Replace(SelectionStart, SelectionEnd, "");
    }

    /// <summary>Puts text at the caret in place of the selection, keeping only what the field accepts and what fits.</summary>
    public void InsertText(string text)
    {
        var accepted = Filter(text, SelectionStart);
        if (CharacterLimit > 0)
            accepted = Fitting(accepted);
        if (accepted.Length == 0)
            return;
        Replace(SelectionStart, SelectionEnd, accepted);
    }

    /// <summary>As much of the text as keeps the field within its limit; an accent joining the letter before takes no room.</summary>
    private string Fitting(string accepted)
    {
        string before = _text[..SelectionStart], after = _text[SelectionEnd..];
        int end = 0;
        for (int at = 0; at < accepted.Length;)
        {
            int next = at + System.Globalization.StringInfo.GetNextTextElementLength(accepted.AsSpan(at));
            if (Graphemes.Count(before + accepted[..next] + after) > CharacterLimit)
                break;
            end = at = next;
        }
        return accepted[..end];
    }

    /// <summary>The part of the text the content type accepts at that place, line breaks made spaces on one line.</summary>
    private string Filter(string text, int at)
    {
        var sb = new StringBuilder(text.Length);
        bool hasMinus = _text.Contains('-');
        bool hasPoint = _text.Contains('.');
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r')
                continue;
            if (cp == '\n' || cp == '\t')
            {
                if (cp == '\n' && MultiLine && ContentType == ContentType.Standard)
                    sb.Append('\n');
                else if (ContentType is ContentType.Standard or ContentType.Name)
                    sb.Append(' ');
                continue;
            }
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned)
                continue;
            bool atStart = at + sb.Length == 0;
            switch (ContentType)
            {
                case ContentType.Digits:
                    if (Rune.IsDigit(rune) && Rune.GetNumericValue(rune) is >= 0 and <= 9 and var d)
                        sb.Append((char)('0' + (int)d));
                    break;
                case ContentType.IntegerNumber:
                    if (cp is >= '0' and <= '9')
                        sb.Append((char)cp);
                    else if (cp == '-' && atStart && !hasMinus)
                    {
                        sb.Append('-');
                        hasMinus = true;
                    }
                    break;
                case ContentType.DecimalNumber:
                    if (cp is >= '0' and <= '9')
                        sb.Append((char)cp);
                    else if (cp == '.' && !hasPoint)
                    {
                        sb.Append('.');
                        hasPoint = true;
                    }
                    else if (cp == '-' && atStart && !hasMinus)
                    {
                        sb.Append('-');
                        hasMinus = true;
                    }
                    break;
                case ContentType.Alphanumeric:
                    if (Rune.IsLetterOrDigit(rune) || IsMark(category))
                        sb.Append(rune.ToString());
                    break;
                case ContentType.Name:
                    if (Rune.IsLetter(rune) || IsMark(category) || cp is ' ' or '\'' or '\u2019' or '-' or '.' or '\u200C' or '\u200D')
                        sb.Append(rune.ToString());
                    break;
                default:
                    sb.Append(rune.ToString());
                    break;
            }
        }
        return sb.ToString();
    }

    private static bool IsMark(UnicodeCategory c) =>
        c is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private TextLayout CurrentLayout() =>
        TextComponent != null && _layout.Stops.Count > 0 && _layout.Value == _text
            ? _layout
            : TextComponent != null ? TextLayout.Estimate(TextComponent, _text) : new TextLayout();

    /// <summary>The caret index under a canvas point.</summary>
    private int IndexAt(Vector2 canvasPoint)
    {
        if (TextComponent?.Owner.Rect is not { } rect || !Matrix4x4.Invert(rect.WorldMatrix, out var inverse))
            return _text.Length;
        var local = Vector3.Transform(new Vector3(canvasPoint, 0), inverse);
        return Clamp(CurrentLayout().IndexAt(new Vector2(local.X, local.Y)));
    }

    public override void OnPointerDown(Vector2 canvasPoint)
    {
        if (!IsInteractable())
            return;
        bool extend = IsFocused && Game.Input.GetKey(Key.Shift);
        Focus();
        int index = IndexAt(canvasPoint);
        double now = Game.Time.UnscaledTime;
        if (!extend && index == _lastClickIndex && now - _lastClickAt <= DoubleClickTime)
        {
            // A double click selects the word under the pointer.
            SelectionAnchor = Graphemes.PreviousWord(_text, Graphemes.Next(_text, index));
            while (SelectionAnchor < _text.Length && char.IsWhiteSpace(_text[SelectionAnchor]))
                SelectionAnchor = Graphemes.Next(_text, SelectionAnchor);
            CaretPosition = Math.Max(SelectionAnchor, Graphemes.NextWord(_text, SelectionAnchor));
            ResetBlink();
            _lastClickAt = double.NegativeInfinity;
            return;
        }
        _lastClickAt = now;
        _lastClickIndex = index;
        MoveCaret(index, extend);
    }

    /// <summary>A click the pointer did not give a place (a button that opens the field) puts the caret at the end.</summary>
    public override void OnPointerClick(Vector2 canvasPoint)
    {
        if (!IsFocused)
            ActivateInputField();
    }

    public override void OnSubmit() => ActivateInputField();

    public void OnBeginDrag(Vector2 canvasPoint)
    {
    }

    public void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta)
    {
        if (IsFocused)
            MoveCaret(IndexAt(canvasPoint), extend: true);
    }
}
