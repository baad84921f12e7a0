using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>The catalogue error screen: its only button quits.</summary>
public sealed class UIErrrorExit : Component
{
    public void OnclickExit() => Game.Quit();
}
