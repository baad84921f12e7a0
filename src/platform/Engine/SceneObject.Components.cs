namespace Wishreel.Platform.Engine;

public sealed partial class SceneObject
{
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Adds a component. On an object that is already active in a live game the component is
    /// created (and enabled, if it is) at once; otherwise that happens when the object activates.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        if (component.Owner != null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Owner.Name}'.");
        component.Owner = this;
        _components.Add(component);
        if (ActiveInHierarchy)
            Lifecycle.ActivateComponent(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds components in order and returns this object, for layout builders.</summary>
    public SceneObject With(params Component[] components)
    {
        foreach (var c in components)
            AddComponent(c);
        return this;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components.ToArray())
        {
            if (c is T t && !c.IsDestroyed)
                yield return t;
        }
    }

    /// <summary>First matching component on this object or a descendant, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && o != this && !o.ActiveInHierarchy)
                continue;
            if (o.GetComponent<T>() is { } t)
                return t;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            foreach (var t in o.GetComponents<T>())
                yield return t;
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } t)
                return t;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);
}
