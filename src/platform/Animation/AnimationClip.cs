namespace Wishreel.Platform.Animation;

/// <summary>Named tracks over a span of time.</summary>
public sealed class AnimationClip(string name, IEnumerable<AnimationTrack> tracks, float? length = null)
{
    public string Name { get; } = name;
    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks.ToList();

    /// <summary>The given length, or the last key of any track.</summary>
    public float Length { get; } = length ?? tracks.Select(t => t.End).DefaultIfEmpty(0).Max();

    public void Evaluate(Engine.SceneObject root, float time)
    {
        foreach (var t in Tracks)
            t.Evaluate(root, time);
    }
}
