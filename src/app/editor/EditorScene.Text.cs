using Wishreel.Platform.Engine;

namespace Wishreel.App.Editor;

public static partial class EditorScene
{
    /// <summary>The text button opens the current slot's field, and the field keeps clear of the text it edits.</summary>
    static partial void BuildTextParts(SceneObject canvas, SelectImageFromGellary editor, List<SceneObject> roots)
    {
        editor.btnSelectText?.GetComponent<Platform.UI.Button>()?.OnClick.Add(editor.OnClickSelectText);
        canvas.AddComponent(new TextFieldPlacement { editor = editor });
    }
}
