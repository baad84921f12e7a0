namespace Wishreel.Platform.Engine;

/// <summary>A scene that can be loaded: a name and a builder that lays out its top-level objects.</summary>
public sealed class SceneDefinition(string name, Func<Game, IEnumerable<SceneObject>> build, bool buildWhenAsked = false)
{
    public string Name { get; } = name;

    /// <summary>
    /// Lays the objects out when the load is asked for (still brought to life at the end of the
    /// frame), for scenes whose source may go away before then, such as a bundle unloaded at once.
    /// </summary>
    public bool BuildWhenAsked { get; } = buildWhenAsked;

    public IEnumerable<SceneObject> Build(Game game) => build(game);
}

/// <summary>A loaded scene.</summary>
public sealed class Scene(string name, int buildIndex)
{
    public string Name { get; } = name;

    /// <summary>Position in the build list, or -1 for a scene that came from elsewhere (a bundle).</summary>
    public int BuildIndex { get; } = buildIndex;

    public override string ToString() => Name;
}

public enum LoadMode
{
    Single,
    Additive,
}

/// <summary>The ordered scenes the game can load by index or by name.</summary>
public sealed class SceneList
{
    private readonly List<SceneDefinition> _build = [];
    private readonly Dictionary<string, SceneDefinition> _extra = [];

    public int Count => _build.Count;

    public SceneList Add(SceneDefinition scene)
    {
        _build.Add(scene);
        return this;
    }

    /// <summary>Makes a scene loadable by name without a build index (scenes that come inside bundles).</summary>
    public void Register(SceneDefinition scene) => _extra[scene.Name] = scene;

    public void Unregister(string name) => _extra.Remove(name);

    public SceneDefinition? Get(int index) => index >= 0 && index < _build.Count ? _build[index] : null;

    public SceneDefinition? Get(string name) =>
        _build.FirstOrDefault(s => s.Name == name) ?? _extra.GetValueOrDefault(name);

    public int IndexOf(string name) => _build.FindIndex(s => s.Name == name);
}
