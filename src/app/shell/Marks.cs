namespace Wishreel.App.Shell;

/// <summary>Moments the benchmarks measure between.</summary>
public static class Marks
{
    public const string ThemeTapped = "theme-tapped";
    /// <summary>The theme's bundle is open; ready is when its category's song is decoded as well.</summary>
    public const string ThemeBundleOpened = "theme-bundle-opened";
    public const string ThemeBundleReady = "theme-bundle-ready";
    public const string PreviewPlaying = "preview-playing";
    public const string PreviewLeft = "preview-left";
}
