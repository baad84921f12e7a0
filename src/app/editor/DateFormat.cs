using System.Globalization;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// Shows the typed text in the plain 3D text on its own object, through a date pattern that only
/// applies to date values, so typed text comes out as it was typed.
/// </summary>
public sealed class DateFormat : Component
{
    public InputField? inputValue;

    protected override void OnFrame()
    {
        if (inputValue == null || GetComponent<TextMesh>() is not { } mesh)
            return;
        mesh.Text = string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd}", inputValue.Text);
    }
}
