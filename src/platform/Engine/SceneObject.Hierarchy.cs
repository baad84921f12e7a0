/*
 * Holds the parent and child links of scene objects and the walks over them. SetParent is the
 * central step: it unlinks the object, links it to its new parent or game, and then calls
 * Lifecycle only if the move changed whether the object is active in the hierarchy. Child order is
 * meaningful, since lookups and walks follow it.
 */
namespace Wishreel.Platform.Engine;

public sealed partial class SceneObject
{
    public int ChildCount => _children.Count;

    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>Child by index; sees inactive children too.</summary>
    public SceneObject GetChild(int index)
    {
        if (index < 0 || index >= _children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {_children.Count} children; there is no child {index}.");
        return _children[index];
    }

    /// <summary>Direct child by name, or by a "/"-separated path of names; sees inactive children too.</summary>
    public SceneObject? FindChild(string path)
    {
        // Animation tracks look their targets up every frame, so the path is walked without splitting it.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            // For "Panel/Title" the first turn matches "Panel" and the second searches its
            // children for "Title". Among siblings with the same name the first wins, with no
            // return to try the others.
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            var children = current._children;
            for (int i = 0; i < children.Count; i++)
            {
                if (part.SequenceEqual(children[i].Name))
                {
                    next = children[i];
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
            if (slash < 0)
                return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>
    /// Gives -1 for an object without a parent.
    /// </summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
            return;
        Parent._children.Remove(this);
        // Clamped after the removal, so the index counts the remaining siblings: with three
        // children, int.MaxValue becomes 2, the last place.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Adds a child at the end and returns it, for nested layout builders.</summary>
    public SceneObject Add(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this object under another parent (or to the top level of its game with null).</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = false)
    {
        ThrowIfDestroyed();
        // Setting the same parent again keeps the sibling place. A null parent still goes on for
        // an object that is not yet a root, so that it can be registered as one.
        if (parent == Parent && (parent != null || IsRoot))
            return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        }
        // Pose and active state depend on the parent chain, so they are read before the links
        // change.
        var worldPosition = Transform.Position;
        var worldRotation = Transform.Rotation;
        bool wasActive = ActiveInHierarchy;
        var game = parent?.Game ?? Game;

        if (Parent != null)
            Parent._children.Remove(this);
        else if (IsRoot)
            Game?.RemoveRoot(this);

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            IsRoot = false;
            Scene = parent.Root.Scene;
            AttachToGame(parent.Game);
        }
        else if (game != null)
        {
            game.AddRootInternal(this, Scene);
        }

        // Restores position and rotation only; scale still follows the new parent.
        if (worldPositionStays)
        {
            Transform.Position = worldPosition;
            Transform.Rotation = worldRotation;
        }

        // Moving between two active parents causes no disable and enable, and running routines
        // carry on.
        bool isActive = ActiveInHierarchy;
        if (!wasActive && isActive)
            Lifecycle.Activate(this);
        else if (wasActive && !isActive)
            Lifecycle.Deactivate(this);
    }

    /// <summary>
    /// Only unlinks; no component is disabled here.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (Parent != null)
            Parent._children.Remove(this);
        else if (IsRoot)
            Game?.RemoveRoot(this);
        Parent = null;
        IsRoot = false;
    }

    /// <summary>This object and its descendants in hierarchy order (parent before children).</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // Each child list is copied when the walk reaches it, so callers may add or remove
        // children while enumerating.
        foreach (var c in _children.ToArray())
        {
            foreach (var d in c.SelfAndDescendants())
                yield return d;
        }
    }

    internal void CollectPreorder(List<SceneObject> into, bool activeOnly)
    {
        // An inactive object cuts off its whole subtree, even children that are active themselves.
        if (activeOnly && !_activeSelf)
            return;
        into.Add(this);
        foreach (var c in _children)
            c.CollectPreorder(into, activeOnly);
    }
}
