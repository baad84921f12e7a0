using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Recording;

public enum MovieControlMode
{
    /// <summary>Play/pause, seek bar with times, close.</summary>
    Full,
    /// <summary>Only close.</summary>
    Minimal,
    Hidden,
}

public enum MovieScalingMode
{
    /// <summary>The whole picture, letterboxed, never cropped.</summary>
    AspectFit,
    /// <summary>Fills the screen, cropping the overflow.</summary>
    AspectFill,
    Fill,
}

/// <summary>Plays a video over the whole window until the user closes it.</summary>
public interface IMoviePlayer
{
    /// <summary>Opens the player on <paramref name="path"/>. A file that cannot be played shows its reason in the player.</summary>
    void Play(string path, Color background, MovieControlMode controls, MovieScalingMode scaling);

    bool IsOpen { get; }
}
