using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>Shows the typed text, unchanged, in the text label on its own object.</summary>
public sealed class TextMeshValue : Component
{
    public InputField? inputValue;

    protected override void OnFrame()
    {
        if (GetComponent<Text>() is { } label)
            label.Value = inputValue?.Text ?? "";
    }
}
