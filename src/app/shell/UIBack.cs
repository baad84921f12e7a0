using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>Back to the main menu: loads "MainMenu" in place of the current scene, flags left as they are.</summary>
public sealed class UIBack : Component
{
    public void onclickBack() => Game.LoadScene(SceneNames.MainMenu);
}
