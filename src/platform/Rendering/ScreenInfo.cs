namespace Wishreel.Platform.Rendering;

public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
    LandscapeRight,
    PortraitUpsideDown,
}

public static class SleepTimeouts
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>
/// The window as the app sees it: its size in pixels and orientation. On the desktop portrait is
/// a tall window and landscape a wide one; setting the orientation asks the host to turn the window.
/// </summary>
public sealed class ScreenInfo(int width, int height)
{
    private ScreenOrientation _orientation = width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;

    public bool IsLandscape => _orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    private int _sleepTimeout = SleepTimeouts.SystemSetting;

    /// <summary>Seconds of inactivity before the display may sleep, or one of <see cref="SleepTimeouts"/>.</summary>
    public int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            if (_sleepTimeout == value)
                return;
            _sleepTimeout = value;
            SleepTimeoutChanged?.Invoke(value);
        }
    }

    /// <summary>Raised with the new timeout; the desktop host keeps the screensaver away while it is <see cref="SleepTimeouts.NeverSleep"/>.</summary>
    public event Action<int>? SleepTimeoutChanged;

    /// <summary>Raised with the new orientation; the window host swaps its size.</summary>
    public event Action<ScreenOrientation>? OrientationChanged;

    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            if (_orientation == value)
                return;
            bool wasLandscape = IsLandscape;
            _orientation = value;
            if (wasLandscape != IsLandscape)
                (Width, Height) = (Height, Width);
            OrientationChanged?.Invoke(value);
        }
    }

    /// <summary>The host reports the window's real size (after a resize by the user).</summary>
    public void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }
}
