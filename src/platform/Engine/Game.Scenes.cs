/*
 * Queues scene loads and carries them out one by one, in the order asked. Both LoadScene overloads
 * look the scene up and append it to _loadQueue; RunSceneLoads empties that queue at the end of a
 * frame, or at once for LoadSceneNow. A load requested while the queue is being emptied is handled
 * in the same run.
 */
namespace Wishreel.Platform.Engine;

public sealed partial class Game
{
    /// <summary>
    /// Built holds roots made at request time; null means they are built when the load runs.
    /// </summary>
    private readonly List<(SceneDefinition Scene, LoadMode Mode, int Index, List<SceneObject>? Built)> _loadQueue = [];

    /// <summary>The scene last loaded singly; its name is what components compare with.</summary>
    public Scene? ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene?.Name ?? "";

    /// <summary>Raised after a scene's objects were created and enabled.</summary>
    public event Action<Scene, LoadMode>? SceneLoaded;

    /// <summary>Asks for a load at the end of this frame.</summary>
    public bool LoadScene(string name, LoadMode mode = LoadMode.Single)
    {
        var scene = Scenes.Get(name);
        if (scene == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list or in a loaded bundle.");
            return false;
        }
        // ToList completes the build here instead of leaving a lazy sequence for later.
        _loadQueue.Add((scene, mode, Scenes.IndexOf(name), scene.BuildWhenAsked ? scene.Build(this).ToList() : null));
        return true;
    }

    public bool LoadScene(int buildIndex, LoadMode mode = LoadMode.Single)
    {
        var scene = Scenes.Get(buildIndex);
        if (scene == null)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build list has {Scenes.Count} scenes.");
            return false;
        }
        _loadQueue.Add((scene, mode, buildIndex, scene.BuildWhenAsked ? scene.Build(this).ToList() : null));
        return true;
    }

    /// <summary>Loads a scene at once, outside the frame loop: the host's first scene.</summary>
    public void LoadSceneNow(int buildIndex) =>
        AsCurrent(buildIndex, static (game, index) =>
        {
            game.LoadScene(index);
            game.RunSceneLoads();
        });

    private void RunSceneLoads()
    {
        while (_loadQueue.Count > 0)
        {
            var (definition, mode, index, built) = _loadQueue[0];
            // Taken off before any scene code runs, so loads requested below queue up behind it.
            _loadQueue.RemoveAt(0);
            var scene = new Scene(definition.Name, index);
            if (mode == LoadMode.Single)
            {
                // Iterates a copy because roots may leave the list meanwhile. An additive load
                // skips this and keeps ActiveScene.
                foreach (var root in _roots.ToArray())
                {
                    if (!_survivors.Contains(root))
                        DestroyNow(root);
                }
                ActiveScene = scene;
            }
            var roots = built ?? definition.Build(this).ToList();
            foreach (var root in roots)
            {
                root.Scene = scene;
                AddRootInternal(root, scene);
            }
            // A second pass, so creation code in the first root already finds the last one
            // attached.
            foreach (var root in roots)
            {
                if (root.ActiveInHierarchy)
                    Lifecycle.Activate(root);
            }
            Log.Info($"Scene '{scene.Name}' loaded ({mode}).");
            SceneLoaded?.Invoke(scene, mode);
            // Destroys requested during this load finish before the next queued one begins.
            FlushDestroys();
        }
    }
}
