using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Editor;

/// <summary>
/// The editor scene, added beside a category scene when a theme is selected. "CanvasInput"
/// carries the editor: its first child is the slot panel, its second the music panel (the back
/// key relies on that order). The text, music and save parts add their own panels and objects
/// through the builder hooks below, each in its own file.
/// </summary>
public static partial class EditorScene
{
    public static SceneDefinition Definition { get; } = new(SceneNames.Editor, Build);

    private static IEnumerable<SceneObject> Build(Game game)
    {
        var editor = new SelectImageFromGellary();
        var canvas = Node(CanvasNames.Input).With(new Platform.UI.Canvas { SortingOrder = 50 }, editor, new TemplateView { editor = editor });

        var slots = SlotPanel(editor).Fill();
        canvas.Add(slots);
        var music = Node("MusicSelectPanel").Fill().Inactive();
        canvas.Add(music);
        editor.imgSelectPanel = slots;
        editor.musicSelectPanel = music;

        var selection = new SceneObject(ImageSelection.ObjectName).With(new ImageSelection { imageObj = canvas });
        editor.imageObj = selection;
        var gestures = new SceneObject(GestureManager.ObjectName).With(new GestureManager { editor = editor });
        editor.gestureManager = gestures;

        var roots = new List<SceneObject> { canvas, selection, gestures };
        BuildTextParts(canvas, editor, roots);
        BuildMusicParts(canvas, music, editor, roots);
        BuildSaveParts(canvas, editor, roots);
        return roots;
    }

    /// <summary>The text slots' part: binds <c>btnSelectText</c> and adds what typing needs.</summary>
    static partial void BuildTextParts(SceneObject canvas, SelectImageFromGellary editor, List<SceneObject> roots);

    /// <summary>The music part: fills the music panel, adds its dialog and error panel, and the music connector's object.</summary>
    static partial void BuildMusicParts(SceneObject canvas, SceneObject musicPanel, SelectImageFromGellary editor, List<SceneObject> roots);

    /// <summary>The save part: the save step's panel and button, and the recorder's object (<c>scriptsObj</c>).</summary>
    static partial void BuildSaveParts(SceneObject canvas, SelectImageFromGellary editor, List<SceneObject> roots);
}
