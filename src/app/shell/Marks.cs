namespace Wishreel.App.Shell;

/// <summary>Moments the benchmarks measure between.</summary>
public static class Marks
{
    public const string ThemeTapped = "theme-tapped";
    public const string PreviewPlaying = "preview-playing";
}
