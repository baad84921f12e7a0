using Wishreel.App.Catalogue;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Editor.Drafts;

/// <summary>
/// Continuing a draft from the main menu: its theme is opened as a tap on its card would, the
/// preview selects it by itself once it plays, and the editor takes the draft as it starts.
/// </summary>
public static class DraftOpening
{
    /// <summary>The draft on its way to the editor; null otherwise.</summary>
    public static Draft? Pending
    {
        get => AppState.Current.Part<State>().Pending;
        private set => AppState.Current.Part<State>().Pending = value;
    }

    private sealed class State
    {
        public Draft? Pending;
    }

    public const string GoneMessage = "This draft's theme is no longer in the catalogue, so the draft can't be opened.";

    /// <summary>Opens <paramref name="draft"/>'s theme on the way to the editor; false, with a message, for a theme the catalogue no longer has.</summary>
    public static bool Open(Game game, Draft draft)
    {
        if (draft.Category < 0 || draft.Category >= Categories.Count
            || Categories.All[draft.Category].ThemeBundle(draft.ThemeNumber) != draft.Theme
            || InCatalogue(game, draft) == false)
        {
            game.Toasts.Show(GoneMessage, 3.5);
            return false;
        }
        var category = Categories.All[draft.Category];
        Expect(draft);
        UICategory.selectCategory = category.Index;
        UICategory.selectCatstring = category.DisplayName;
        ScreenCanvas.Open(game, CanvasNames.Preview);
        if (game.Find(CanvasNames.Preview)?.GetComponent<PreviewScript>() is not { } preview)
        {
            Pending = null;
            return false;
        }
        preview.Enabled = true;
        preview.OnclickLoadLevel(draft.ThemeNumber);
        return true;
    }

    /// <summary>The next editor to start opens on <paramref name="draft"/>, its theme being the one loaded.</summary>
    public static void Expect(Draft draft) => Pending = draft;

    /// <summary>The editor takes the pending draft as it starts; a theme opened the usual way finds none.</summary>
    public static Draft? Take()
    {
        var draft = Pending;
        Pending = null;
        return draft;
    }

    /// <summary>A theme load that failed takes its pending draft with it, with a message.</summary>
    public static void Failed(Game game)
    {
        if (Pending == null)
            return;
        Pending = null;
        game.Toasts.Show(GoneMessage, 3.5);
    }

    /// <summary>Whether the catalogue's last count has the theme; null when no count is stored yet.</summary>
    private static bool? InCatalogue(Game game, Draft draft)
    {
        int total = game.Prefs.GetInt(Categories.All[draft.Category].TotalKey);
        return total <= 0 ? null : draft.ThemeNumber < total;
    }
}
