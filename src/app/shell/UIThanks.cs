using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>The thanks screen shown while quitting; it asks to quit again after its delay.</summary>
public sealed class UIThanks : Component
{
    public int duration = 2;

    protected override void OnEnabled() => StartRoutine(QuitLater());

    private IEnumerator<Wait> QuitLater()
    {
        yield return Wait.Seconds(duration);
        Game.Quit();
    }
}
