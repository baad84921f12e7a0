using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// Shows one fixed cut of an eight-character date (DDMMYYYY): (0, 2) the day, (2, 2) the month,
/// (4, 4) the year. Any other length, or a cut past the end, keeps what is shown. The target is
/// the text label on its own object, or its 3D text inside a template.
/// </summary>
public sealed class substrDate : Component
{
    public InputField? inputValue;

    /// <summary>The first character of the cut, from 0.</summary>
    public int startIndex;

    /// <summary>How many characters the cut takes (a length, not an end).</summary>
    public int endIndex;

    protected override void OnFrame()
    {
        var text = inputValue?.Text ?? "";
        if (text.Length != 8 || startIndex < 0 || endIndex < 0 || startIndex + endIndex > text.Length)
            return;
        var cut = text.Substring(startIndex, endIndex);
        if (GetComponent<Text>() is { } label)
            label.Value = cut;
        else if (GetComponent<TextMesh>() is { } mesh)
            mesh.Text = cut;
    }
}
