using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Recording;

/// <summary>The headless player: remembers what it was asked to play and shows nothing.</summary>
public sealed class MemoryMoviePlayer : IMoviePlayer
{
    private readonly List<string> _played = [];

    public IReadOnlyList<string> Played => _played;

    public bool IsOpen => false;

    public void Play(string path, Color background, MovieControlMode controls, MovieScalingMode scaling) => _played.Add(path);
}
