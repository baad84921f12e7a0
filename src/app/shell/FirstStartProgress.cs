using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Shell;

/// <summary>
/// What the window is preparing before the app can start: the share done and a line saying what.
/// </summary>
public readonly record struct StartupWork(float Fraction, string Line);

/// <summary>
/// The first-start screen's bar: each frame it shows the work the host reports, and hides the bar
/// while there is none, so the screen is the start-up screen itself.
/// </summary>
public sealed class FirstStartProgress : Component
{
    public Func<StartupWork?> Source { get; init; } = () => null;
    public SceneObject? Group;
    public Image? Fill;
    public Text? Line;

    protected override void OnStarted() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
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
