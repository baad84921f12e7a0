/*
 * Builds the start-up scene from a camera and one open canvas, whose panel comes from
 * StartupScene. A progress group and a hidden problem card are added to that panel. The parts that
 * change are then handed to a FirstStartProgress component along with the two source functions.
 * Build never calls those functions itself, so work and problem are read only after the scene is
 * put together.
 */
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Scenes;

/// <summary>
/// The window's first picture while the content is prepared: the start-up screen, with a bar and a
/// line under the tagline while something is being built.
/// </summary>
public static class FirstStartScene
{
    public const string CanvasName = "CanvFirstStart";

    /// <summary>
    /// A missing problem function becomes one that returns null, so FirstStartProgress gets a
    /// callable delegate either way.
    /// </summary>
    public static SceneDefinition Definition(Func<StartupWork?> source, Func<string?>? problem = null) =>
        new("FirstStart", _ => Build(source, problem ?? (() => null)));

    private static IEnumerable<SceneObject> Build(Func<StartupWork?> source, Func<string?> problem)
    {
        yield return new SceneObject("Main Camera").With(new Camera { Depth = -1, BackgroundColor = Palette.SurfaceTinted, DrawsWorld = false });
        var panel = StartupScene.Panel();
        var group = Node("Progress").Place(Pin.Center, 0, -330, 640, 120);
        group.Add(Box("Track", Palette.DisabledSurface, 10).Place(Pin.Top, 0, 0, 560, 20));
        // Takes the same 560 by 20 rectangle as the track, so FillAmount alone, starting at 0,
        // decides how much of it is covered.
        var fill = new Image { Color = Palette.Secondary, CornerRadius = 10, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false };
        group.Add(Node("Fill").Place(Pin.Top, 0, 0, 560, 20).With(fill));
        var line = Label("Line", "", TypeScale.Caption, Palette.InkSecondary).Place(Pin.Top, 0, -44, 640, 48);
        group.Add(line);
        panel.Add(group);
        var trouble = Card("Problem", 40).Place(Pin.Center, 0, -470, 940, 360).Inactive();
        trouble.Add(Label("Title", "The themes could not be prepared", TypeScale.Body, Palette.Danger, TypeScale.BodyBoldFace).Band(top: true, 40, 60, 48));
        var text = Label("txtProblem", "", TypeScale.Caption, Palette.Ink, TypeScale.BodyFace, TextAnchor.UpperCenter).Band(top: true, 120, 150, 56);
        trouble.Add(text);
        trouble.Add(Label("Hint", FirstStartProgress.ProblemHint, TypeScale.Caption, Palette.InkSecondary, TypeScale.BodyFace).Band(top: false, 36, 48, 48));
        panel.Add(trouble);
        panel.With(new FirstStartProgress
        {
            Source = source, Problem = problem, Group = group, Fill = fill, Line = line.GetComponent<Text>(),
            ProblemPanel = trouble, ProblemText = text.GetComponent<Text>(),
        });
        yield return ScreenCanvas(CanvasName, 0, panel, open: true);
    }
}
