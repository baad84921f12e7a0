namespace Wishreel.App.Shell;

/// <summary>Moments the benchmarks measure between.</summary>
public static class Marks
{
    public const string ThemeTapped = "theme-tapped";
    public const string ThemeBundleReady = "theme-bundle-ready";
    public const string PreviewPlaying = "preview-playing";
    public const string PreviewLeft = "preview-left";
}
