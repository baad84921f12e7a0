using Wishreel.App.Recording;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// Shows the save step's panel once the music is confirmed: the slot panel, the music dialog and
/// the music panel are all closed and no save is under way. Back on the step opens the music panel
/// again, which hides it.
/// </summary>
public sealed class SaveStep : Component
{
    public SelectImageFromGellary? editor;
    public SceneObject? panel;

    /// <summary>"HD 1080 × 1920 · 20 s": what the save will make, as the settings stand when the step shows.</summary>
    public Text? txtShape;

    private Preview.VideoShape? _shown;

    protected override void OnFrame()
    {
        if (editor is not { IsStarted: true } e || panel == null)
            return;
        bool confirmed = !e.isSaving && e.c != null
            && e.imgSelectPanel is { ActiveSelf: false }
            && e.musicSelectPanel is { ActiveSelf: false }
            && e.musicSelDialog is not { ActiveSelf: true };
        if (confirmed && txtShape != null && (!panel.ActiveSelf || e.VideoShape != _shown))
        {
            // The line follows the shape tiles above it.
            _shown = e.VideoShape;
            bool hd = VideoQuality.IsHd(Game.Prefs);
            var (width, height) = Preview.ShapeLayout.Of(e.c).Size(hd);
            txtShape.Value = VideoDetails.Shape(hd, width, height, e.SecGap - ReplayCam.UnrecordedTail);
        }
        if (panel.ActiveSelf != confirmed)
            panel.SetActive(confirmed);
    }
}
