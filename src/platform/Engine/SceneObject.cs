namespace Wishreel.Platform.Engine;

/// <summary>
/// A node of a scene: name, tag, active flag, transform, ordered children and components.
/// An object built outside a game is detached: nothing runs on it until it is added to a scene
/// or under a live parent, so layouts can be composed freely and then brought to life at once.
/// </summary>
public sealed partial class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public SceneObject(string name, bool isRect = false)
    {
        Name = name;
        Transform = isRect ? new RectTransform(this) : new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; private set; }

    /// <summary>The UI rectangle, or null for an object laid out in world space.</summary>
    public RectTransform? Rect => Transform as RectTransform;

    public SceneObject? Parent { get; private set; }

    /// <summary>The game this object lives in; null while detached.</summary>
    public Game? Game { get; private set; }

    /// <summary>The scene whose load brought this object's root in.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; private set; }

    internal bool DestroyQueued { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active when it and all its ancestors are active, and it is part of a live game.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o._activeSelf || o.IsDestroyed)
                    return false;
                if (o.Parent == null)
                    return o.Game != null && o.IsRoot;
            }
            return false;
        }
    }

    internal bool IsRoot { get; set; }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null)
                o = o.Parent;
            return o;
        }
    }

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value)
            return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (!wasActive && isActive)
            Lifecycle.Activate(this);
        else if (wasActive && !isActive)
            Lifecycle.Deactivate(this);
    }

    public override string ToString() => Path;

    /// <summary>Names from the root down, separated by "/".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new ObjectDisposedException(Name, $"The scene object '{Name}' was destroyed and cannot be used again.");
    }

    internal void AttachToGame(Game? game)
    {
        Game = game;
        foreach (var child in _children)
            child.AttachToGame(game);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var child in _children)
            child.MarkDestroyed();
    }
}
