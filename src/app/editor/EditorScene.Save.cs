using Wishreel.App.Recording;
using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Editor;

public static partial class EditorScene
{
    /// <summary>
    /// The save step (a card with Save and Back over the template, once the music is confirmed),
    /// and the recorder's objects and screens.
    /// </summary>
    static partial void BuildSaveParts(SceneObject canvas, SelectImageFromGellary editor, List<SceneObject> roots)
    {
        var step = Node("SavePanel").Fill().Inactive();
        var card = Card("Card", 48).Place(Pin.Bottom, 0, 64, 952, 460);
        card.Add(Label("Title", "Ready to make your video?", TypeScale.CardTitle, Palette.Ink, TypeScale.TitleFace).Band(top: true, 56, 64, 56));
        card.Add(Label("Body", "Your photos, texts and music are set.", TypeScale.Body, Palette.InkSecondary).Band(top: true, 128, 48, 56));
        var shape = Label("txtShape", "", TypeScale.Body, Palette.Secondary, TypeScale.BodyBoldFace).Band(top: true, 192, 48, 52);
        card.Add(shape);
        card.Add(Button("btnBackSave", "Back", editor.OnclickBackSave, ButtonKind.Outlined, IconKind.Back).Place(Pin.Bottom, -250, 56, 330, 132));
        var save = Button("btnSave", "Save video", editor.OnclickSave, ButtonKind.Primary, IconKind.Check).Place(Pin.Bottom, 190, 56, 440, 132);
        card.Add(save);
        step.Add(card);
        canvas.Add(step);
        editor.savePanel = step;
        editor.btnSave ??= save.GetComponent<Button>();

        var recording = RecordingScreens.Build().ToList();
        editor.scriptsObj = recording.First(o => o.Name == RecordingScreens.ScriptsName);
        roots.AddRange(recording);
        roots.Add(new SceneObject("SaveStep").With(new SaveStep { editor = editor, panel = step, txtShape = shape.GetComponent<Text>() }));
    }
}
