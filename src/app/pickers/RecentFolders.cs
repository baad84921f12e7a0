using Wishreel.Platform.Storage;

namespace Wishreel.App.Pickers;

/// <summary>The folders files were last picked from, newest first, kept in the preference store.</summary>
public static class RecentFolders
{
    public const string Key = "recentFolders";
    public const int Max = 5;

    public static IReadOnlyList<string> Load(PreferenceStore prefs) =>
        prefs.GetString(Key).Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(Directory.Exists).Take(Max).ToList();

    public static void Remember(PreferenceStore prefs, string folder)
    {
        var list = Load(prefs).Where(f => f != folder).Prepend(folder).Take(Max);
        prefs.SetString(Key, string.Join('\n', list));
        prefs.Save();
    }
}
