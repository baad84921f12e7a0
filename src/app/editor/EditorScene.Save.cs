/*
 * Builds the save card and the recorder's objects, and hands the editor the ones it needs later.
 * Build calls BuildSaveParts after the slot, text and music parts, and the card starts hidden.
 * From then on SaveStep decides in each frame whether it shows, reading the editor's panels and
 * its saving flag. ShapeTiles fills the card's middle with buttons that call the editor's shape
 * operations, and SaveStep rewrites the line below them when the shape changes.
 */
using Wishreel.App.Recording;
using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Editor;

public static partial class EditorScene
{
    /// <summary>Reference pixels under the save card, and its height; the template shows above it.</summary>
    public const float SaveCardBottom = 64, SaveCardHeight = 790;

    /// <summary>
    /// The save step (a card with Save and Back over the template, once the music is confirmed),
    /// and the recorder's objects and screens.
    /// </summary>
    static partial void BuildSaveParts(SceneObject canvas, SelectImageFromGellary editor, List<SceneObject> roots)
    {
        var step = Node("SavePanel").Fill().Inactive();
        var card = Card("Card", 48).Place(Pin.Bottom, 0, SaveCardBottom, 952, SaveCardHeight);
        card.Add(Label("Title", "Ready to make your video?", TypeScale.CardTitle, Palette.Ink, TypeScale.TitleFace).Band(top: true, 56, 64, 56));
        card.Add(Label("Body", "Your photos, texts and music are set.", TypeScale.Body, Palette.InkSecondary).Band(top: true, 128, 48, 56));
        card.Add(ShapeTiles(editor));
        // Empty until SaveStep writes quality, size and length, which it does as the card opens
        // and again when the shape changes while it is open.
        var shape = Label("txtShape", "", TypeScale.Body, Palette.Secondary, TypeScale.BodyBoldFace).Band(top: true, 536, 48, 56);
        card.Add(shape);
        card.Add(Button("btnBackSave", "Back", editor.OnclickBackSave, ButtonKind.Outlined, IconKind.Back).Place(Pin.Bottom, -236, 56, 360, 132));
        var save = Button("btnSave", "Save video", editor.OnclickSave, ButtonKind.Primary, IconKind.Check).Place(Pin.Bottom, 180, 56, 472, 132);
        card.Add(save);
        step.Add(card);
        canvas.Add(step);
        editor.savePanel = step;
        // A save button the editor already holds is kept; only an empty field takes this one.
        editor.btnSave ??= save.GetComponent<Button>();

        // Listed once because it is read twice: a lazy sequence could build a second set, leaving
        // scriptsObj outside the roots.
        var recording = RecordingScreens.Build().ToList();
        editor.scriptsObj = recording.First(o => o.Name == RecordingScreens.ScriptsName);
        roots.AddRange(recording);
        // SaveStep sits on its own root, not on the panel it switches on and off.
        roots.Add(new SceneObject("SaveStep").With(new SaveStep { editor = editor, panel = step, txtShape = shape.GetComponent<Text>() }));
    }

    /// <summary>The row of shapes to make the video in, each a tile with the theme's picture in that shape.</summary>
    private static SceneObject ShapeTiles(SelectImageFromGellary editor)
    {
        var row = Node("Shapes").Band(top: true, 200, 320, 32);
        // Both arrays pair with VideoShape.All by index, so their order must match it, and a fifth
        // shape would run past their ends.
        Action[] choose = [editor.OnClickShapeStory, editor.OnClickShapePost, editor.OnClickShapeSquare, editor.OnClickShapeTv];
        string[] operations = [nameof(editor.OnClickShapeStory), nameof(editor.OnClickShapePost), nameof(editor.OnClickShapeSquare), nameof(editor.OnClickShapeTv)];
        var tiles = new List<SceneObject>();
        for (int i = 0; i < Preview.VideoShape.All.Count; i++)
        {
            var shape = Preview.VideoShape.All[i];
            var image = new Image { Color = Palette.SurfaceTinted, CornerRadius = 28, OutlineWidth = 2, OutlineColor = Palette.Outline };
            var button = new Button { TargetGraphic = image, PressedTint = new Platform.Rendering.Color(0.9f, 0.88f, 0.92f) };
            button.OnClick.Add(choose[i], operations[i]);
            // Four tiles centre at -333, -111, 111 and 333; at 204 wide that leaves gaps of 18.
            var tile = Node("Shape" + shape.FileTag).Place(Pin.Center, (i - 1.5f) * 222, 0, 204, 320).With(image, button);
            var picture = Node("Picture").Fill(16, 68, 16, 16);
            picture.Add(Node("Raw").Place(Pin.Center, 0, 0, 1, 1).With(new RawImage { CornerRadius = 10, RaycastTarget = false }, new Preview.FitTexture()));
            tile.Add(picture);
            tile.Add(Label("Label", shape.Label, TypeScale.Caption, Palette.Ink, TypeScale.BodyBoldFace).Band(top: false, 14, 44, 8));
            row.Add(tile);
            tiles.Add(tile);
        }
        row.AddComponent(new ShapeChoice { editor = editor, tiles = [.. tiles], chosen = Palette.Primary, other = Palette.Outline });
        return row;
    }
}
