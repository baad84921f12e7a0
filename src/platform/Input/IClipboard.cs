namespace Wishreel.Platform.Input;

/// <summary>The system clipboard's text, as input fields copy, cut and paste it.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard of the game's own: the headless form.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
