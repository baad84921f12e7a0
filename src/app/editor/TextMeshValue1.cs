using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>Shows the typed text, unchanged, in the 3D text on its own object.</summary>
public sealed class TextMeshValue1 : Component
{
    public InputField? inputValue;

    protected override void OnFrame()
    {
        if (GetComponent<TextMesh>() is { } mesh)
            mesh.Text = inputValue?.Text ?? "";
    }
}
