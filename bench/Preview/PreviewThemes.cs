using System.Globalization;

namespace Wishreel.Bench.Preview;

/// <summary>A theme as the catalogue shows it: its category's button on the category screen and its tile there.</summary>
public sealed record PreviewTheme(string Bundle, string CategoryButton, int Tile);

/// <summary>The themes in content/ in the catalogue's order, and the drive script that opens each one's preview.</summary>
public static class PreviewThemes
{
    private static readonly (string Code, string Button)[] Categories =
    [
        ("invitation", "btninvitationClick"), ("love", "btnloveClick"), ("profs", "btnprofsClick"), ("bday", "btnbdayClick"),
        ("kids", "btnkidsClick"), ("emotional", "btnemotionalClick"), ("festival", "btnfestivalClick"),
    ];

    /// <summary>Every theme source in <paramref name="sources"/>/themes, or those named in a comma list.</summary>
    public static List<PreviewTheme> From(string sources, string? only)
    {
        var wanted = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
        var themes = new List<PreviewTheme>();
        var present = Directory.GetFiles(Path.Combine(sources, "themes"), "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        foreach (var (code, button) in Categories)
        {
            for (int n = 0; present.Contains(code + n.ToString(CultureInfo.InvariantCulture)); n++)
            {
                var bundle = code + n.ToString(CultureInfo.InvariantCulture);
                if (wanted == null || wanted.Contains(bundle))
                    themes.Add(new PreviewTheme(bundle, button, n));
            }
        }
        if (themes.Count == 0)
            throw new ArgumentException($"no theme {(only == null ? "" : $"named {only} ")}in {sources}/themes");
        return themes;
    }

    /// <summary>Tiles in the first two rows of a list show without scrolling; the others are reached at its end.</summary>
    public const int TilesOnFirstScreen = 4;

    /// <summary>Wheel a frame and seconds that take any list to its end or back to its top.</summary>
    private const string ToEnd = "wheel CanvTheme/Panel/Viewport -60 0.4", ToTop = "wheel CanvTheme/Panel/Viewport 60 0.4";

    /// <summary>
    /// Start, then for each theme: its category, its tile (the list wheeled to its end for the
    /// tiles below the first screen), <paramref name="seconds"/> of its playing preview, and back.
    /// With <paramref name="scrolls"/>, each category's list is then scrolled down and up again
    /// by the wheel, between the marks "list-scroll" and "list-scroll-end".
    /// </summary>
    public static List<string> DriveScript(IReadOnlyList<PreviewTheme> themes, bool firstRun, double seconds, bool scrolls = false)
    {
        var lines = new List<string> { "wait-until CanvMainMenu/Panel 120" };
        if (firstRun)
            lines.Add("press OnClickAccept 30");
        lines.Add("press OnClickStartbutton 60");
        foreach (var t in themes)
        {
            lines.AddRange([
                "wait-until CanvTouch/Panel/Card/panelOfAnim 60",
                "click CanvTouch/Panel/Touch",
                $"press {t.CategoryButton} 30",
                "wait-until CanvTheme/Panel 10",
                t.Tile < TilesOnFirstScreen ? ToTop : ToEnd,
                "wait 0.3",
                $"click @LayOut/#{t.Tile}",
                "wait-until @Timeline4Preview 60",
                string.Create(CultureInfo.InvariantCulture, $"wait {seconds}"),
                "key Escape",
            ]);
        }
        if (scrolls)
        {
            foreach (var button in themes.Select(t => t.CategoryButton).Distinct())
            {
                lines.AddRange([
                    "wait-until CanvTouch/Panel/Card/panelOfAnim 60",
                    "click CanvTouch/Panel/Touch",
                    $"press {button} 30",
                    "wait-until CanvTheme/Panel 10",
                    ToTop,
                    "wait 1",
                    "mark list-scroll",
                    "wheel CanvTheme/Panel/Viewport -3 1.5",
                    "wheel CanvTheme/Panel/Viewport 3 1.5",
                    "mark list-scroll-end",
                    "key Escape",
                ]);
            }
        }
        lines.Add("wait 0.5");
        lines.Add("quit");
        return lines;
    }
}
