using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Shell;

/// <summary>
/// What the window is preparing before the app can start: the share done and a line saying what.
/// </summary>
public readonly record struct StartupWork(float Fraction, string Line);

/// <summary>
/// The first-start screen's bar: each frame it shows the work the host reports, and hides the bar
/// while there is none, so the screen is the start-up screen itself. When the work failed, the
/// bar gives way to what failed and how to put it right.
/// </summary>
public sealed class FirstStartProgress : Component
{
    public const string ProblemHint = "Close Wishreel, put this right, and start it again.";

    public Func<StartupWork?> Source { get; init; } = () => null;
    public Func<string?> Problem { get; init; } = () => null;
    public SceneObject? Group;
    public Image? Fill;
    public Text? Line;
    public SceneObject? ProblemPanel;
    public Text? ProblemText;

    protected override void OnStarted() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        var problem = Problem();
        ProblemPanel?.SetActive(problem != null);
        if (problem != null)
        {
            Group?.SetActive(false);
            if (ProblemText != null && ProblemText.Value != problem)
                ProblemText.Value = problem;
            return;
        }
        var work = Source();
        Group?.SetActive(work != null);
        if (work is not { } w)
            return;
        if (Fill != null)
            Fill.FillAmount = w.Fraction;
        if (Line != null && Line.Value != w.Line)
            Line.Value = w.Line;
    }
}
