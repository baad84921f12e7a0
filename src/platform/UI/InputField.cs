using System.Numerics;
using Wishreel.Platform.Input;

namespace Wishreel.Platform.UI;

public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Name,
}

/// <summary>
/// A one-line (or multi-line) text entry. Selected and clicked, it takes focus and shows its
/// caret; typed characters, Backspace, Delete, arrows, Home and End edit it; Enter ends the edit.
/// </summary>
public sealed class InputField : Selectable, IKeyboardHandler
{
    private string _text = "";

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Text? Placeholder { get; set; }

    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
    public bool MultiLine { get; set; }
    public bool IsFocused { get; private set; }
    public int CaretPosition { get; set; }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        if (value == _text)
            return;
        _text = value;
        CaretPosition = Math.Clamp(CaretPosition, 0, _text.Length);
        Refresh();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Refresh();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable())
            return;
        IsFocused = true;
        CaretPosition = _text.Length;
        Game.EventSystem.Select(Owner);
    }

    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    public override void OnPointerClick(Vector2 canvasPoint) => ActivateInputField();

    public override void OnSubmit() => ActivateInputField();

    protected override void OnDisabled()
    {
        base.OnDisabled();
        IsFocused = false;
    }

    public void OnKeyboard(InputState input)
    {
        if (!IsFocused)
            return;
        foreach (var ch in input.Typed)
            Insert(ch);
        if (input.GetKeyDown(Key.Backspace) && CaretPosition > 0)
        {
            CaretPosition--;
            SetText(_text.Remove(CaretPosition, 1), notify: true);
        }
        if (input.GetKeyDown(Key.Delete) && CaretPosition < _text.Length)
            SetText(_text.Remove(CaretPosition, 1), notify: true);
        if (input.GetKeyDown(Key.Left))
            CaretPosition = Math.Max(0, CaretPosition - 1);
        if (input.GetKeyDown(Key.Right))
            CaretPosition = Math.Min(_text.Length, CaretPosition + 1);
        if (input.GetKeyDown(Key.Home))
            CaretPosition = 0;
        if (input.GetKeyDown(Key.End))
            CaretPosition = _text.Length;
        if (input.GetKeyDown(Key.Enter))
        {
            if (MultiLine && input.GetKey(Key.Shift))
                Insert('\n');
            else
                DeactivateInputField();
        }
    }

    private void Insert(char ch)
    {
        if (char.IsControl(ch) && ch != '\n')
            return;
        if (!Accepts(ch))
            return;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
            return;
        var caret = Math.Clamp(CaretPosition, 0, _text.Length);
        SetText(_text.Insert(caret, ch.ToString()), notify: true);
        CaretPosition = caret + 1;
    }

    private bool Accepts(char ch) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsDigit(ch) || (ch == '-' && CaretPosition == 0 && !_text.Contains('-')),
        ContentType.DecimalNumber => char.IsDigit(ch) || (ch == '.' && !_text.Contains('.')) || (ch == '-' && CaretPosition == 0),
        ContentType.Alphanumeric => char.IsLetterOrDigit(ch),
        ContentType.Name => char.IsLetter(ch) || ch is ' ' or '\'' or '-',
        _ => ch != '\n' || MultiLine,
    };

    private void Refresh()
    {
        if (TextComponent != null)
            TextComponent.Value = _text;
        if (Placeholder != null)
            Placeholder.Owner.SetActive(_text.Length == 0);
    }
}
