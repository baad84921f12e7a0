using Wishreel.App.Shell;

namespace Wishreel.App.Editor;

/// <summary>What the editor keeps across its scene loads. One per game.</summary>
public sealed class EditorState
{
    public static EditorState Current => AppState.Current.Part<EditorState>();

    public bool isMeshAge;
    public int current = 1;
    public int i;
    public bool isButtonPress;
    public bool isSelected;

    /// <summary>False when this game's edits are not kept as drafts.</summary>
    public bool keepDrafts = true;
}
