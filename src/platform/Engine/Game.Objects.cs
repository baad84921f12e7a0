/*
 * Finds, copies and destroys scene objects of the running game. Searches walk down from `_roots`
 * and skip an inactive object with its whole subtree. Destroy only fills two queues; FlushDestroys
 * empties them at the end of the frame, and again after each scene load, through DestroyNow and
 * DestroyComponentNow. Single scene loads bypass the queues and call DestroyNow directly on roots
 * that are not in `_survivors`.
 */
namespace Wishreel.Platform.Engine;

public sealed partial class Game
{
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly HashSet<SceneObject> _survivors = [];

    /// <summary>The active object with that name, searching every scene in hierarchy order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var hit = FindActive(root, o => o.Name == name);
            if (hit != null)
                return hit;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var hit = FindActive(root, o => o.Tag == tag);
            if (hit != null)
                return hit;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag) => ActiveObjects().Where(o => o.Tag == tag).ToList();

    /// <summary>The first enabled component of that type on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in ActiveObjects())
        {
            if (o.GetComponent<T>() is { } t)
                return t;
        }
        return null;
    }

    /// <summary>
    /// Depth-first, parent before children. With roots Menu (child Button) and a second root
    /// Button, Find("Button") returns Menu's child, because one root's tree is finished before the
    /// next begins.
    /// </summary>
    private static SceneObject? FindActive(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return null;
        if (match(o))
            return o;
        foreach (var c in o.Children)
        {
            var hit = FindActive(c, match);
            if (hit != null)
                return hit;
        }
        return null;
    }

    /// <summary>Deep copy of an object tree with references inside it remapped to the copies.</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null, System.Numerics.Vector3? position = null, System.Numerics.Quaternion? rotation = null)
    {
        var copy = ObjectCloner.Clone(original);
        // The pose is set before the copy is placed, since AddRoot runs OnCreated and OnEnabled on
        // an active copy before returning, and those may read the transform.
        if (position is { } p)
            copy.Transform.LocalPosition = p;
        if (rotation is { } r)
            copy.Transform.LocalRotation = r;
        if (parent != null)
            copy.SetParent(parent);
        else
            AddRoot(copy);
        return copy;
    }

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued)
            return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || _componentDestroyQueue.Contains(component))
            return;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Marks a top-level object to survive single scene loads, with its whole tree.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent != null)
        {
            Log.Warning($"Only top-level objects survive scene loads; '{obj.Name}' is a child of '{obj.Parent.Name}'.");
            return;
        }
        _survivors.Add(obj);
    }

    /// <summary>
    /// False for a child of a kept object, although it survives along with its root: the set holds
    /// just the top-level objects passed to KeepAcrossLoads.
    /// </summary>
    public bool SurvivesLoads(SceneObject obj) => _survivors.Contains(obj);

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            // Each queue is copied and cleared first because OnDisabled and OnDestroyed may call
            // Destroy again. If A's OnDestroyed destroys B, B lands in the emptied queue and goes
            // in the next pass of this same flush.
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components)
                DestroyComponentNow(c);

            var objects = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objects)
                DestroyNow(o);
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        // Deactivating comes first so that components get OnDisabled before OnDestroyed, while the
        // tree is still attached.
        if (obj.ActiveInHierarchy)
            Lifecycle.Deactivate(obj);
        foreach (var o in obj.SelfAndDescendants().ToArray())
        {
            foreach (var c in o.Components.ToArray())
            {
                c.StopAllRoutines();
                // A component whose object was never active has had no OnCreated, so it gets no
                // OnDestroyed either, but it is still marked destroyed.
                if (c.IsCreated && !c.IsDestroyed)
                    Lifecycle.Guard(c, "destroy", c.RunDestroyed);
                c.IsDestroyed = true;
            }
        }
        obj.DetachForDestroy();
        obj.MarkDestroyed();
        _survivors.Remove(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        Lifecycle.Disable(c);
        c.StopAllRoutines();
        if (c.IsCreated)
            Lifecycle.Guard(c, "destroy", c.RunDestroyed);
        c.IsDestroyed = true;
        // Removed last, so OnDestroyed can still reach the owner and find this component on it.
        c.Owner.RemoveComponent(c);
    }
}
