namespace Wishreel.App.Settings;

/// <summary>
/// The video-quality choice: the stored value is relative to the device's recommendation
/// (0 the recommended quality, 1 the other), and HD is recommended from 4.5 (GB of RAM) up.
/// The settings screen writes it; the recorder reads it through <see cref="IsHd"/>.
/// </summary>
public static class VideoQuality
{
    public const float HdThreshold = 4.5f;

    public static bool HdRecommended(float ramFigure) => ramFigure >= HdThreshold;

    /// <summary>Whether a recording is HD for the stored RAM figure and choice: 1 flips the recommendation.</summary>
    public static bool IsHd(float ramFigure, int storedChoice) =>
        HdRecommended(ramFigure) != (storedChoice == 1);
}
