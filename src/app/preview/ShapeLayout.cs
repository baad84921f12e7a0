using System.Numerics;
using System.Text.Json.Nodes;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Content.Scenes;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Preview;

/// <summary>
/// A template's layouts for every shape, on its object "ObjInputScript" beside its description:
/// for each shape, where the things that move stand and the values that change (the timeline's
/// motions, the background picture, the cameras' sizes). The theme's own shape comes first and
/// is what the template is built in; <see cref="Apply"/> switches in place, keeping the photos
/// and texts the user has put in.
/// </summary>
public sealed class ShapeLayout : Component
{
    /// <summary>The shapes' names, the theme's own first.</summary>
    public string[] shapes = [];

    /// <summary>The shape shown now.</summary>
    public string current = "";

    /// <summary>Per shape, a small picture of the theme laid out in it, for the choice of shapes.</summary>
    public Sprite?[] pictures = [];

    /// <summary>Per shape, half the frame's height in world units: what the render camera sees at zoom 1.</summary>
    public float[] halfHeights = [];

    /// <summary>Objects whose place, turn or size changes with the shape.</summary>
    public SceneObject?[] moved = [];

    /// <summary>Per shape, then per moved object.</summary>
    public Vector3[] places = [];
    public Quaternion[] turns = [];
    public Vector3[] sizes = [];

    /// <summary>Components with a value that changes with the shape, and that value's name.</summary>
    public Component?[] changed = [];
    public string[] members = [];

    /// <summary>Per shape, then per changed value: the value as a document stores it, or the picture for a sprite.</summary>
    public string[] values = [];
    public Sprite?[] sprites = [];

    public VideoShape Own => VideoShape.Find(shapes.FirstOrDefault()) ?? VideoShape.Story;

    public VideoShape Current => VideoShape.Find(current) ?? Own;

    /// <summary>Half the current frame's height in world units.</summary>
    public float HalfHeight => Array.IndexOf(shapes, Current.Name) is var k and >= 0 && k < halfHeights.Length ? halfHeights[k] : 5;

    public Sprite? PictureOf(VideoShape shape) => Array.IndexOf(shapes, shape.Name) is var k and >= 0 && k < pictures.Length ? pictures[k] : null;

    public bool Has(VideoShape shape) => shapes.Contains(shape.Name);

    /// <summary>The shape a template shows now: its layout's, or its orientation's when it was built with none.</summary>
    public static VideoShape Of(ContainerDetail? detail) =>
        detail?.Owner.GetComponent<ShapeLayout>()?.Current ?? VideoShape.Own(detail?.isLandscape == true);

    /// <summary>Lays the template out for <paramref name="shape"/>; false when the template has no layout for it.</summary>
    public bool Apply(VideoShape shape)
    {
        int k = Array.IndexOf(shapes, shape.Name);
        if (k < 0)
            return false;
        if (shape.Name == Current.Name)
            return true;
        for (int i = 0; i < moved.Length; i++)
        {
            if (moved[i] is not { } o)
                continue;
            int at = k * moved.Length + i;
            o.Transform.LocalPosition = places[at];
            o.Transform.LocalRotation = turns[at];
            o.Transform.LocalScale = sizes[at];
        }
        var replayed = new List<ClipPlayback>();
        for (int i = 0; i < changed.Length; i++)
        {
            if (changed[i] is not { } component || ComponentTypes.Members(component.GetType()).FirstOrDefault(m => m.Name == members[i]) is not { } member)
                continue;
            int at = k * changed.Length + i;
            var type = ComponentTypes.TypeOf(member);
            object? value = type == typeof(Sprite) ? sprites[at] : ValueCodec.Read(JsonNode.Parse(values[at]), type, NoReferences.Instance);
            ComponentTypes.Set(member, component, value);
            if (component is ClipPlayback playback)
                replayed.Add(playback);
        }
        current = shape.Name;
        // A playing clip goes on from its time in the new shape's motions; a still one keeps what it
        // shows, now at the new shape's places, until it plays again.
        foreach (var playback in replayed)
        {
            if (playback.IsPlaying)
                playback.Evaluate();
        }
        return true;
    }
}
