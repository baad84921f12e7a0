using Wishreel.App.Editor.Drafts;
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Editor;

/// <summary>
/// The editor scene, added beside a category scene when a theme is selected. "CanvasInput"
/// carries the editor: its first child is the slot panel, its second the music panel. The text,
/// music and save parts add their own panels and objects through the builder hooks below, each
/// in its own file; the leave dialog goes last, over everything.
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

        var leave = Dialog("LeaveDialog", "Leave this video?", "Your draft is kept: continue it from the main menu any time.", 820, IconKind.Home,
            Button("btnKeepEditing", "Keep editing", editor.OnClickKeepEditing, ButtonKind.Primary, IconKind.Check),
            Button("btnLeave", "Leave", editor.OnClickLeave, ButtonKind.Outlined, IconKind.Back)).Fill().Inactive();
        canvas.Add(leave);
        editor.leaveDialog = leave;
        roots.Add(new SceneObject(DraftKeeper.ObjectName).With(new DraftKeeper { editor = editor }));
        return roots;
    }

    /// <summary>The text slots' part: binds <c>btnSelectText</c> and adds what typing needs.</summary>
    static partial void BuildTextParts(SceneObject canvas, SelectImageFromGellary editor, List<SceneObject> roots);

    /// <summary>The music part: fills the music panel, adds its dialog and error panel, and the music connector's object.</summary>
    static partial void BuildMusicParts(SceneObject canvas, SceneObject musicPanel, SelectImageFromGellary editor, List<SceneObject> roots);

    /// <summary>The save part: the save step's panel and button, and the recorder's object (<c>scriptsObj</c>).</summary>
    static partial void BuildSaveParts(SceneObject canvas, SelectImageFromGellary editor, List<SceneObject> roots);
}
