using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Catalogue;

/// <summary>The space check every catalogue loader makes before it downloads.</summary>
public static class DownloadRoom
{
    public const long MinimumBytes = 16L * 1024 * 1024;

    public const string Message = "Plz free some space for download...";

    /// <summary>False when less than 16 megabytes are free or the query fails.</summary>
    public static bool IsEnough(Game game) => ContentServices.For(game).FreeSpace.AvailableBytes is >= MinimumBytes;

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
