/*
 * Connects the editor's text button to its click handler, skipping it when the button or component
 * is missing.
 */
using Wishreel.App.Editor;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Scenes;

public static partial class EditorScene
{
    static partial void BuildTextParts(SceneObject canvas, SelectImageFromGellary editor, List<SceneObject> roots)
    {
        editor.btnSelectText?.GetComponent<Platform.UI.Button>()?.OnClick.Add(editor.OnClickSelectText);
    }
}
