using System.Numerics;
using System.Reflection;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Platform.Animation;

/// <summary>A key: at <see cref="Time"/> the value is reached, eased from the previous key by <see cref="Ease"/>.</summary>
public readonly record struct Key<T>(float Time, T Value, Easing Ease = Easing.Linear);

/// <summary>
/// One animated property of one object, found by a "/"-separated child path from the animated
/// root ("" is the root itself; inactive children are found too).
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => Path = path;

    public string Path { get; }

    public abstract float End { get; }

    public void Evaluate(SceneObject root, float time)
    {
        var target = Path.Length == 0 ? root : root.FindChild(Path);
        if (target != null && !target.IsDestroyed)
            Apply(target, time);
    }

    protected abstract void Apply(SceneObject target, float time);
}

/// <summary>A track of interpolated values.</summary>
public abstract class KeyedTrack<T>(string path, IReadOnlyList<Key<T>> keys) : AnimationTrack(path)
{
    public IReadOnlyList<Key<T>> Keys { get; } = keys.OrderBy(k => k.Time).ToList();

    public override float End => Keys.Count == 0 ? 0 : Keys[^1].Time;

    public T Sample(float time)
    {
        if (Keys.Count == 0)
            throw new InvalidOperationException("A track needs at least one key.");
        if (time <= Keys[0].Time)
            return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time <= b.Time)
            {
                var a = Keys[i - 1];
                float span = b.Time - a.Time;
                float t = span <= 0 ? 1f : (time - a.Time) / span;
                return Lerp(a.Value, b.Value, Ease.Apply(b.Ease, t));
            }
        }
        return Keys[^1].Value;
    }

    protected abstract T Lerp(T a, T b, float t);

    protected override void Apply(SceneObject target, float time) => Set(target, Sample(time));

    protected abstract void Set(SceneObject target, T value);
}

public sealed class PositionTrack(string path, params Key<Vector3>[] keys) : KeyedTrack<Vector3>(path, keys)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
    protected override void Set(SceneObject target, Vector3 value) => target.Transform.LocalPosition = value;
}

/// <summary>Moves a UI element's anchored position.</summary>
public sealed class AnchoredPositionTrack(string path, params Key<Vector2>[] keys) : KeyedTrack<Vector2>(path, keys)
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);
    protected override void Set(SceneObject target, Vector2 value)
    {
        if (target.Rect != null)
            target.Rect.AnchoredPosition = value;
    }
}

/// <summary>Euler angles in degrees, interpolated per axis so full turns are possible.</summary>
public sealed class RotationTrack(string path, params Key<Vector3>[] keys) : KeyedTrack<Vector3>(path, keys)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
    protected override void Set(SceneObject target, Vector3 value) => target.Transform.LocalRotation = EulerMath.FromEuler(value);
}

public sealed class ScaleTrack(string path, params Key<Vector3>[] keys) : KeyedTrack<Vector3>(path, keys)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
    protected override void Set(SceneObject target, Vector3 value) => target.Transform.LocalScale = value;
}

/// <summary>Colour of the object's graphic, sprite or 3D text.</summary>
public sealed class ColorTrack(string path, params Key<Color>[] keys) : KeyedTrack<Color>(path, keys)
{
    protected override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
    protected override void Set(SceneObject target, Color value) => ColorTargets.Set(target, value, keepColor: false);
}

/// <summary>Alpha alone, keeping the colour: a canvas group's alpha when the object has one.</summary>
public sealed class AlphaTrack(string path, params Key<float>[] keys) : KeyedTrack<float>(path, keys)
{
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override void Set(SceneObject target, float value)
    {
        if (target.GetComponent<CanvasGroup>() is { } group)
            group.Alpha = value;
        else
            ColorTargets.Set(target, new Color(0, 0, 0, value), keepColor: true);
    }
}

/// <summary>Shows and hides an object; each key holds until the next.</summary>
public sealed class ActiveTrack(string path, params Key<bool>[] keys) : KeyedTrack<bool>(path, keys)
{
    protected override bool Lerp(bool a, bool b, float t) => t >= 1f ? b : a;
    protected override void Set(SceneObject target, bool value)
    {
        if (target.ActiveSelf != value)
            target.SetActive(value);
    }
}

/// <summary>
/// Switches between camera tracks: at each key the camera object at that child path is the one
/// enabled; the other cameras named by the track are disabled.
/// </summary>
public sealed class CameraSwitchTrack(string path, params Key<string>[] keys) : KeyedTrack<string>(path, keys)
{
    private readonly string[] _cameras = keys.Select(k => k.Value).Distinct().ToArray();

    protected override string Lerp(string a, string b, float t) => t >= 1f ? b : a;

    protected override void Set(SceneObject target, string value)
    {
        foreach (var name in _cameras)
        {
            if (target.FindChild(name)?.GetComponent<Camera>() is { } camera)
                camera.Enabled = name == value;
        }
    }
}

/// <summary>A float property of a component, by type and property name (text reveal, fill amount, ...).</summary>
public sealed class PropertyTrack(string path, string componentType, string property, params Key<float>[] keys) : KeyedTrack<float>(path, keys)
{
    public string ComponentType { get; } = componentType;
    public string Property { get; } = property;

    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;

    private Type? _type;
    private PropertyInfo? _property;

    protected override void Set(SceneObject target, float value)
    {
        Component? component = null;
        var components = target.Components;
        for (int i = 0; i < components.Count && component == null; i++)
        {
            if (components[i].GetType().Name == ComponentType)
                component = components[i];
        }
        if (component == null)
            return;
        // Looked up once per component type, not every frame.
        if (component.GetType() != _type)
        {
            _type = component.GetType();
            _property = _type.GetProperty(Property, BindingFlags.Instance | BindingFlags.Public);
        }
        var prop = _property;
        if (prop == null || !prop.CanWrite)
            return;
        object boxed = prop.PropertyType == typeof(int) ? (object)(int)MathF.Round(value) : prop.PropertyType == typeof(double) ? (object)(double)value : (object)value;
        prop.SetValue(component, boxed);
    }
}

internal static class ColorTargets
{
    /// <summary>Sets the colour, or with <paramref name="keepColor"/> only the alpha of <paramref name="value"/>; runs every frame, so it allocates nothing.</summary>
    public static void Set(SceneObject target, Color value, bool keepColor)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g: g.Color = keepColor ? g.Color.WithAlpha(value.A) : value; break;
                case SpriteRenderer s: s.Color = keepColor ? s.Color.WithAlpha(value.A) : value; break;
                case TextMesh m: m.Color = keepColor ? m.Color.WithAlpha(value.A) : value; break;
            }
        }
    }
}
