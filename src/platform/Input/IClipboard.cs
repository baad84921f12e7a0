namespace Wishreel.Platform.Input;

/// <summary>The system clipboard's text, as input fields copy, cut and paste it.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
