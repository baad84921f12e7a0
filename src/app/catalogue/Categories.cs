using Wishreel.App.Shell;

namespace Wishreel.App.Catalogue;

/// <summary>One row of the category table: its names, codes, keys and assets.</summary>
public sealed record CategoryInfo(
    int Index,
    string DisplayName,
    string ListTitle,
    string Code,
    string TotalKey,
    string DownloadKeyBase,
    string ThumbnailBundle,
    int ThumbnailVersion,
    string MusicAsset)
{
    /// <summary>The theme bundle and template asset name of theme n: the code followed by n.</summary>
    public string ThemeBundle(int themeNumber) => Code + themeNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The category's songs: its first, and a second that some of its themes name instead.</summary>
    public IReadOnlyList<string> MusicAssets => [MusicAsset, MusicAsset + "2"];

    public string DownloadKey(int themeNumber) => DownloadKeyBase + themeNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The seven categories, by index. Category 2 is shown as "Personality" but is "Professional" and
/// "profs" everywhere else.
/// </summary>
public static class Categories
{
    public static readonly IReadOnlyList<CategoryInfo> All =
    [
        new(0, "Invitation", "Invitation", "invitation", PPs.PPsTotInvitationTheme, PPs.PPsInvitThemeDwn, "_invitation", 1, "invitation"),
        new(1, "Love", "Love", "love", PPs.PPsTotLoveTheme, PPs.PPsLoveThemeDwn, "_love", 2, "love"),
        new(2, "Professional", "Personality", "profs", PPs.PPsTotProfTheme, PPs.PPsProfThemeDwn, "_profs", 3, "Letest"),
        new(3, "Birthday", "Birthday", "bday", PPs.PPsTotBdayTheme, PPs.PPsBdayThemeDwn, "_bday", 4, "Birthday"),
        new(4, "Kids", "Kids", "kids", PPs.PPsTotKidsTheme, PPs.PPsKidsThemeDwn, "_kids", 4, "kids"),
        new(5, "Emotional", "Emotional", "emotional", PPs.PPsTotEmotionalTheme, PPs.PPsEmotThemeDwn, "_emotional", 4, "emotional"),
        new(6, "Festival", "Festival", "festival", PPs.PPsTotFestivalTheme, PPs.PPsfestivalThemeDwn, "_festival", 4, "festival"),
    ];

    public const int Count = 7;

    public static CategoryInfo? ByDisplayName(string name) => All.FirstOrDefault(c => c.DisplayName == name);
}
