using Wishreel.Platform.Engine;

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

    protected override void OnFrame()
    {
        if (editor is not { IsStarted: true } e || panel == null)
            return;
        bool confirmed = !e.isSaving && e.c != null
            && e.imgSelectPanel is { ActiveSelf: false }
            && e.musicSelectPanel is { ActiveSelf: false }
            && e.musicSelDialog is not { ActiveSelf: true };
        if (panel.ActiveSelf != confirmed)
            panel.SetActive(confirmed);
    }
}
