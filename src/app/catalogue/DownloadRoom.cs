using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Catalogue;

/// <summary>The space check every catalogue loader makes before it downloads.</summary>
public static class DownloadRoom
{
    public const long MinimumBytes = 16L * 1024 * 1024;

    public const string Message = "Plz free some space for download...";

    /// <summary>
    /// False only when a known figure is below 16 megabytes. A query that fails says nothing about
    /// the disk, so it is logged and the download goes on (a full disk still fails the download itself).
    /// </summary>
    public static bool IsEnough(Game game)
    {
        var free = ContentServices.For(game).FreeSpace.AvailableBytes;
        if (free == null)
        {
            game.Log.Warning("The free space could not be read; downloading all the same.");
            return true;
        }
        return free >= MinimumBytes;
    }

    /// <summary>Puts the message on a label object (its own text or its first text below it).</summary>
    public static void ShowMessage(SceneObject? label)
    {
        if (label == null)
            return;
        label.SetActive(true);
        if (label.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            text.Value = Message;
    }

    public static void SetClickable(SceneObject? button, bool value)
    {
        if (button?.GetComponent<Button>() is { } b)
            b.Interactable = value;
    }
}
