using Wishreel.App.Editor;
using Wishreel.App.Scenes;
using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App;

/// <summary>The app as a host starts it: its build list and its one-time set-up of a game.</summary>
public static class WishreelApp
{
    /// <summary>Index 0 start-up, 1 "MainMenu", 2-8 the category scenes, 9 "CommonPrefab1".</summary>
    public static SceneList Scenes()
    {
        var list = new SceneList()
            .Add(StartupScene.Definition)
            .Add(MainMenuScene.Definition);
        foreach (var category in CategoryScenes.Definitions)
            list.Add(category);
        list.Add(EditorScene.Definition);
        return list;
    }

    /// <summary>The colours a host's renderer draws focus, selections and toasts in.</summary>
    public static UiColors RendererColors => Palette.Renderer;

    /// <summary>Called once after the game is made, before the first scene loads.</summary>
    public static void Configure(Game game)
    {
        Shell.IDraftOpening.Installed ??= new Editor.Drafts.DraftWaiting();
        game.Log.Info($"Wishreel starting; data folder {game.Services.DataFolder}.");
        Shell.AppLinks.Load(game.Services.DataFolder, game.Log);
        game.Services.Recording.NameKey = Shell.PPs.RecordingVideo;
    }
}
