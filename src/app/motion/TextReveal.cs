using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Motion;

/// <summary>
/// Shows a 3D text letter by letter: a timeline keys <see cref="Progress"/> from 0 to 1 and the
/// text on the same object shows that share of its characters, whatever was typed into it.
/// </summary>
public sealed class TextReveal : Component
{
    private float _progress = 1;

    /// <summary>0 shows nothing, 1 the whole text. Setting it shows the share at once, so a scrubbed timeline is right on that frame.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            Apply();
        }
    }

    // After the frame steps, so text typed or bound in this frame is counted.
    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        if (Owner == null)
            return;
        if (GetComponent<TextMesh>() is not { } mesh)
            return;
        mesh.CharactersShown = Progress >= 1 ? -1 : (int)(Math.Clamp(Progress, 0, 1) * Graphemes.Count(mesh.Text));
    }
}
