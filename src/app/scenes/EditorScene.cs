/*
 * Builds the editor scene: the input canvas with a home button and an inactive second panel, then
 * the roots from RecordingScreens. One UIBack instance is both the button's click target and a
 * canvas component, so they share its state.
 */
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Scenes;

/// <summary>The editor scene, added beside a category scene when a theme is selected.</summary>
public static class EditorScene
{
    public static SceneDefinition Definition { get; } = new(SceneNames.Editor, Build);

    private static IEnumerable<SceneObject> Build(Game game)
    {
        var back = new UIBack();
        var panel = Ui.Node("Panel0");
        panel.Add(Ui.IconButton("btnHome", Platform.UI.IconKind.Home, back.onclickBack, 120).Place(Pin.TopLeft, 48, -48, 120, 120));
        var canvas = Ui.ScreenCanvas(CanvasNames.Input, 50, panel, open: true).With(back);
        canvas.Add(Ui.Node("Panel1").Fill().Inactive());
        yield return canvas;
        foreach (var o in RecordingScreens.Build(game))
            yield return o;
    }
}
