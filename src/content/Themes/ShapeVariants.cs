/*
 * Lays a theme out in each shape of VideoShape.All, builds a full template from each, and returns
 * the one for the theme's own shape with a ShapeLayout attached that says how the others differ.
 * Build puts the own shape first, so index 0 is both the tree that is returned and the baseline of
 * the comparison. Differences walks the trees in step, pairing objects by position, and records
 * moved objects and changed members before writing out their values shape by shape. A tree that
 * doesn't line up, or a difference that can't be stored, stops the build with a
 * ThemeFileException.
 */
using System.Numerics;
using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.Platform.Content.Scenes;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Content.Themes;

/// <summary>
/// Builds a theme's template once for each shape and keeps, on the template of its own shape,
/// only what differs: the places of things that move and the values that change. The builds of
/// one theme have the same objects in the same order, since a layout moves and scales things but
/// never adds or drops one.
/// </summary>
public static class ShapeVariants
{
    public static SceneObject Build(string name, ThemeSource theme, ThemePictures pictures)
    {
        var own = ThemeLayout.OwnShape(theme);
        // OrderBy is stable, so the own shape comes first and the rest keep their order in All.
        // The pictures, shapes, halfHeights and the value blocks in Differences follow this order.
        var order = VideoShape.All.OrderBy(s => s == own ? 0 : 1).ToList();
        var laid = order.Select(s => ThemeLayout.For(theme, s)).ToList();
        var trees = laid.Select(t => TemplateBuilder.Build(name, t, pictures)).ToList();
        // Compared before the layout is attached below, since an extra component on trees[0] alone
        // would break the match.
        var layout = Differences(name, trees);
        layout.pictures = [.. order.Select((s, k) => ShapePictures.Get(pictures, laid[k], s))];
        layout.shapes = [.. order.Select(s => s.Name)];
        layout.current = own.Name;
        layout.halfHeights = [.. trees.Select(t => t.FindChild("Timeline/RenderCamera")?.GetComponent<Camera>()?.OrthographicSize ?? TemplateBuilder.CameraSize)];
        var template = trees[0];
        (template.FindChild("ObjInputScript") ?? throw new ThemeFileException($"{name}: the template has no description")).AddComponent(layout);
        return template;
    }

    private static ShapeLayout Differences(string name, List<SceneObject> trees)
    {
        var walks = trees.Select(t => t.SelfAndDescendants().ToList()).ToList();
        var moved = new List<int>();
        var changed = new List<(int Object, int Component, string Member)>();
        var first = walks[0];
        for (int k = 1; k < walks.Count; k++)
        {
            if (walks[k].Count != first.Count)
                throw new ThemeFileException($"{name}: the layout for another shape has {walks[k].Count} objects, not {first.Count}");
        }
        for (int i = 0; i < first.Count; i++)
        {
            var a = first[i];
            var others = walks.Skip(1).Select(w => w[i]).ToList();
            // Later steps reach an object or component by index alone, so names and component
            // counts have to agree first.
            if (others.Any(o => o.Name != a.Name || o.Components.Count != a.Components.Count))
                throw new ThemeFileException($"{name}: {Path(a)} differs in another shape's layout");
            if (others.Any(o => o.Transform.LocalPosition != a.Transform.LocalPosition || o.Transform.LocalRotation != a.Transform.LocalRotation || o.Transform.LocalScale != a.Transform.LocalScale))
                moved.Add(i);
            for (int c = 0; c < a.Components.Count; c++)
            {
                foreach (var member in ComponentTypes.Members(a.Components[c].GetType()))
                {
                    var mine = Text(member, a.Components[c]);
                    // Sprites and textures are compared by name here, so two pictures count as
                    // different only when their names do.
                    if (others.Any(o => Text(member, o.Components[c]) != mine))
                        changed.Add((i, c, member.Name));
                }
            }
        }
        // The references point into the first tree, the one Build returns; the other trees only
        // supply values.
        var layout = new ShapeLayout
        {
            moved = [.. moved.Select(i => first[i])],
            changed = [.. changed.Select(x => first[x.Object].Components[x.Component])],
            members = [.. changed.Select(x => x.Member)],
        };
        var places = new List<Vector3>();
        var turns = new List<Quaternion>();
        var sizes = new List<Vector3>();
        var values = new List<string>();
        var sprites = new List<Sprite?>();
        // One block per shape, each in the order of moved and changed. With 2 moved objects, shape
        // 1's second place is at 1 * 2 + 1 = 3.
        foreach (var walk in walks)
        {
            foreach (var i in moved)
            {
                places.Add(walk[i].Transform.LocalPosition);
                turns.Add(walk[i].Transform.LocalRotation);
                sizes.Add(walk[i].Transform.LocalScale);
            }
            foreach (var (o, c, m) in changed)
            {
                var component = walk[o].Components[c];
                var member = ComponentTypes.Members(component.GetType()).First(x => x.Name == m);
                var value = ComponentTypes.Get(member, component);
                if (ComponentTypes.TypeOf(member) == typeof(Sprite))
                {
                    // The values and sprites lists grow together, one entry each per changed
                    // member, so a single index serves both; the unused side gets an empty string
                    // or null.
                    sprites.Add((Sprite?)value);
                    values.Add("");
                }
                else if (IsPlain(ComponentTypes.TypeOf(member)))
                {
                    sprites.Add(null);
                    values.Add(ValueCodec.Write(value, NoReferences.Instance)?.ToJsonString() ?? "null");
                }
                else
                    throw new ThemeFileException($"{name}: {Path(walk[o])}: {component.GetType().Name}.{m} would differ between shapes, and only plain values and pictures can");
            }
        }
        layout.places = [.. places];
        layout.turns = [.. turns];
        layout.sizes = [.. sizes];
        layout.values = [.. values];
        layout.sprites = [.. sprites];
        return layout;
    }

    /// <summary>A value as a document would write it; references come out empty, as the builds' own objects are never the same.</summary>
    private static string Text(System.Reflection.MemberInfo member, Component component)
    {
        var value = ComponentTypes.Get(member, component);
        return value switch
        {
            Sprite s => "sprite:" + s.Name,
            Texture t => "texture:" + t.Name,
            _ => ValueCodec.Write(value, NoReferences.Instance)?.ToJsonString() ?? "null",
        };
    }

    private static bool IsPlain(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        // IsValueType also lets in structs such as Vector2; string is the one reference type
        // accepted.
        return t.IsPrimitive || t == typeof(string) || t.IsEnum || t.IsValueType;
    }

    private static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
