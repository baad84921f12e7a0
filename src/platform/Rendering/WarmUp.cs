using System.Collections;
using System.Reflection;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.Platform.Rendering;

/// <summary>
/// Readies a tree for playing before its first frame: every picture any of its components can
/// show (sprites, masks, raw images, sprites that effects swap in) goes to the GPU, and every text
/// is shaped with its glyphs drawn. Objects that a timeline shows later are covered too, so a
/// playing template neither uploads nor draws glyphs mid-way.
/// </summary>
public static class WarmUp
{
    private static readonly Dictionary<Type, FieldInfo[]> PictureFields = [];

    /// <summary>Prepares <paramref name="root"/> and everything under it, active or not; returns the pictures sent.</summary>
    public static int Prepare(IGraphicsDevice device, SceneObject root)
    {
        var pictures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var o in root.SelfAndDescendants())
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case TextMesh { Text.Length: > 0 } mesh:
                        device.PrepareText(mesh.Font, mesh.Text);
                        break;
                    case Text { Value.Length: > 0 } label:
                        device.PrepareText(label.Font, label.Value);
                        break;
                }
                foreach (var field in Fields(c.GetType()))
                    Collect(field.GetValue(c), pictures);
            }
        }
        foreach (var picture in pictures)
            device.Prepare(picture);
        return pictures.Count;
    }

    private static void Collect(object? value, HashSet<Texture2D> into)
    {
        switch (value)
        {
            case Texture2D t:
                into.Add(t);
                break;
            case Sprite { Texture: Texture2D t }:
                into.Add(t);
                break;
            case IEnumerable many and not string:
                foreach (var item in many)
                {
                    if (item is Texture2D or Sprite)
                        Collect(item, into);
                }
                break;
        }
    }

    /// <summary>The fields of a component type that can hold pictures: pictures, sprites, and arrays or lists of them.</summary>
    private static FieldInfo[] Fields(Type type)
    {
        lock (PictureFields)
        {
            if (PictureFields.TryGetValue(type, out var known))
                return known;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (HoldsPictures(f.FieldType))
                        list.Add(f);
                }
            }
            return PictureFields[type] = [.. list];
        }
    }

    private static bool HoldsPictures(Type t)
    {
        if (typeof(Texture).IsAssignableFrom(t) || t == typeof(Sprite))
            return true;
        var element = t.IsArray ? t.GetElementType() : t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t) ? t.GetGenericArguments()[0] : null;
        return element != null && (typeof(Texture).IsAssignableFrom(element) || element == typeof(Sprite));
    }
}
