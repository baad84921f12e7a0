namespace Wishreel.Platform.Input;

/// <summary>A clipboard of the game's own: the headless form.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
