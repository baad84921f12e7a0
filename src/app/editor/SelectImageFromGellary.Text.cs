using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

public sealed partial class SelectImageFromGellary
{
    /// <summary>Opens the current text slot's field: row <c>current</c> of the input object, its box, its field.</summary>
    public void OnClickSelectText()
    {
        var field = TextField(current);
        if (field != null)
        {
            Game.EventSystem.Select(field.Owner);
            field.OnPointerClick(default);
        }
        DoneIfLast();
    }

    /// <summary>The text field of slot <paramref name="slot"/>, or null when that row has none.</summary>
    public InputField? TextField(int slot)
    {
        if (InputObj == null || slot < 0 || slot >= InputObj.ChildCount)
            return null;
        var box = InputObj.GetChild(slot);
        if (box.ChildCount == 0 || box.GetChild(0).ChildCount == 0)
            return null;
        return box.GetChild(0).GetChild(0).GetComponent<InputField>();
    }

    /// <summary>The age displays refresh on their next frame; the first age binding to run takes the request.</summary>
    partial void RequestAgeRefresh() => Mesh4Age.isMeshAge = true;
}
