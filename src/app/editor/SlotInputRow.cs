using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>What a text slot's field accepts and shows before anything is typed.</summary>
public sealed record SlotField(string Label, string Placeholder, ContentType ContentType, int CharacterLimit, string Text);

/// <summary>
/// A slot's row in a template's input panel. The row is the slot's marker: the editor shows only
/// the current slot's, and the panel is hidden in the preview and the recording. Child 0 is a
/// small canvas whose child 0 is the text slot's field (photo rows have no field); child 1, when
/// given, is the highlight drawn round the slot in the template.
/// </summary>
public static class SlotInputRow
{
    /// <summary>Over the editor's own screen, so the field is never hidden under its panel.</summary>
    public const int SortingOrder = 55;

    public static SceneObject Build(int index, SlotField? field, SceneObject? highlight = null)
    {
        var row = new SceneObject($"Row{index}");
        var box = Ui.Node("Box").With(new Canvas { SortingOrder = SortingOrder });
        if (field != null)
            box.Add(Field(field));
        row.Add(box);
        if (highlight != null)
            row.Add(highlight);
        row.SetActive(false);
        return row;
    }

    /// <summary>The field is the whole card, so a click anywhere on it takes the focus; its label sits above the text.</summary>
    private static SceneObject Field(SlotField settings)
    {
        var field = Ui.Card("Field", 36).Place(Pin.Bottom, 0, 330, 960, 220);
        field.Add(Ui.Label("Label", settings.Label, TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft)
            .Place(Pin.Top, 0, -22, 880, 44));
        var well = Ui.Box("Well", Palette.SurfaceTinted, 26).Place(Pin.Bottom, 0, 24, 912, 116);
        well.GetComponent<Image>()!.OutlineWidth = 3;
        well.GetComponent<Image>()!.OutlineColor = Palette.Outline;
        var text = Ui.Label("Text", "", TypeScale.CardTitle, Palette.Ink, TypeScale.BodyFace, TextAnchor.MiddleLeft).Fill(32, 0, 32, 0);
        text.GetComponent<Text>()!.Wrap = false;
        var placeholder = Ui.Label("Placeholder", settings.Placeholder, TypeScale.CardTitle, Palette.InkSecondary.WithAlpha(0.7f), TypeScale.BodyFace, TextAnchor.MiddleLeft).Fill(32, 0, 32, 0);
        well.Add(text);
        well.Add(placeholder);
        field.Add(well);
        var input = new InputField
        {
            TextComponent = text.GetComponent<Text>(),
            Placeholder = placeholder.GetComponent<Text>(),
            ContentType = settings.ContentType,
            CharacterLimit = settings.CharacterLimit,
        };
        input.SetTextWithoutNotify(settings.Text);
        field.AddComponent(input);
        return field;
    }
}
