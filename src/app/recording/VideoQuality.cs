using Wishreel.App.Shell;
using Wishreel.Platform.Storage;

namespace Wishreel.App.Recording;

/// <summary>
/// The recording's size from the device's memory and the quality the user chose: a device with
/// 4.5 GB or more records HD by default, a smaller one SD; choosing the other quality swaps them.
/// </summary>
public static class VideoQuality
{
    public const float HdMemoryGb = 4.5f;
    public const int FrameRate = 50;
    public const int VideoBitRate = 5_909_760;
    public const float KeyFrameInterval = 3f;

    /// <param name="ramGb">The figure stored under the RAM key.</param>
    /// <param name="choice">The stored quality choice: 0 the device's recommendation, 1 the other one.</param>
    public static bool IsHd(float ramGb, int choice) => (ramGb >= HdMemoryGb) == (choice != 1);

    /// <summary>The quality the next recording takes, from the stored memory figure and choice.</summary>
    public static bool IsHd(PreferenceStore prefs) => IsHd(prefs.GetFloat(PPs.PPsRamSize), prefs.GetInt(PPs.PPsVideoRes));

    /// <summary>Width and height: HD 1080 wide (1920 for landscape), SD half of that.</summary>
    public static (int Width, int Height) Size(bool hd, bool landscape)
    {
        int shortSide = hd ? 1080 : 540, longSide = hd ? 1920 : 960;
        return landscape ? (longSide, shortSide) : (shortSide, longSide);
    }

    /// <summary>Frames in a recording of that many seconds; 0 or less records the one frame before the stop.</summary>
    public static int FramesFor(float seconds) => Math.Max(1, (int)Math.Round(seconds * (double)FrameRate));
}
