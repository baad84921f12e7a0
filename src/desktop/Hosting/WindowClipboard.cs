using Raylib_cs;
using Wishreel.Platform.Input;

namespace Wishreel.Desktop.Hosting;

/// <summary>The desktop's clipboard, through the window; used on the main thread only.</summary>
public sealed class WindowClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
