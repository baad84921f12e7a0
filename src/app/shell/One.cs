using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>The start-up scene's only behaviour: after 3 s of game time, the main menu.</summary>
public sealed class One : Component
{
    public const double Delay = 3;

    protected override void OnStarted() => Invoke(nameof(OpenScene), Delay);

    public void OpenScene() => Game.LoadScene(1);
}
