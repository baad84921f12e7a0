/*
 * Converts single values between .NET and JSON for scene documents. IsSupported decides by type
 * which members are saved at all; Write then goes by the value's runtime type, while Read is
 * steered by the type the member declares, since the JSON holds no type names. Both call
 * themselves for list elements and struct members. References and assets go through the
 * ISceneReferences they are given. StructMembers is shared by all three, so a struct is judged,
 * written and read by the same members.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.Content.Scenes;

/// <summary>Where a document's references point: objects of the same document, and assets of its bundle.</summary>
public interface ISceneReferences
{
    /// <summary>The id of an object of the document being written, or null when it is outside.</summary>
    int? IdOf(SceneObject obj);

    SceneObject? ObjectOf(int id);

    /// <summary>A bundle asset by name, as the wanted type (a picture as a texture or a sprite, a clip).</summary>
    object? Asset(string name, Type wanted);
}

/// <summary>
/// Turns field values into JSON and back: numbers, text, enums by name, small structs
/// (vectors, colours, rectangles) member by member, references to objects, transforms and
/// components of the document by id, pictures and clips by asset name, arrays and lists of
/// these. Anything else (delegates, events, services) is left out of documents.
/// </summary>
public static class ValueCodec
{
    /// <summary>
    /// Nullable types count as the type they wrap, and arrays and lists are judged by their
    /// elements. So List&lt;int[]&gt; is supported, int[,] is not because of its rank, and a struct
    /// needs at least one member that StructMembers accepts.
    /// </summary>
    public static bool IsSupported(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsPrimitive || t == typeof(string) || t == typeof(decimal) || t.IsEnum)
            return true;
        if (IsReference(t) || IsAsset(t))
            return true;
        if (t.IsArray)
            return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return IsSupported(t.GetGenericArguments()[0]);
        if (t.IsValueType && !t.IsGenericType)
            return StructMembers(t).Count > 0;
        return false;
    }

    private static bool IsReference(Type t) =>
        t == typeof(SceneObject) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static bool IsAsset(Type t) => t == typeof(Sprite) || typeof(Texture).IsAssignableFrom(t) || t == typeof(AudioClip);

    public static JsonNode? Write(object? value, ISceneReferences refs)
    {
        // Order matters: enums and the engine's own types must be caught here, because whatever
        // falls through is written as a number or member by member.
        switch (value)
        {
            case null:
                return null;
            case string s:
                return JsonValue.Create(s);
            case bool b:
                return JsonValue.Create(b);
            case Enum e:
                return JsonValue.Create(e.ToString());
            // Float and double are written directly, since the decimal conversion further down
            // would round a float to seven digits and throw on values outside decimal's range.
            case float f:
                return JsonValue.Create(f);
            case double d:
                return JsonValue.Create(d);
            case SceneObject o:
                // An object outside the document has no id, so the reference is saved as null.
                return refs.IdOf(o) is { } id ? new JsonObject { ["$ref"] = id } : null;
            case Transform t:
                return refs.IdOf(t.Owner) is { } tid ? new JsonObject { ["$ref"] = tid, ["$transform"] = true } : null;
            case Component c:
                // The index tells apart several components of one type on the same object.
                return refs.IdOf(c.Owner) is { } cid
                    ? new JsonObject { ["$ref"] = cid, ["$component"] = c.Owner.Components.ToList().IndexOf(c) }
                    : null;
            case Sprite sp:
                // The asset is named after the sprite's texture; the sprite's own name travels
                // separately and is put back by ReadAsset.
                return new JsonObject { ["$asset"] = sp.Texture.Name, ["$sprite"] = sp.Name };
            case Texture tx:
                return new JsonObject { ["$asset"] = tx.Name };
            case AudioClip clip:
                return new JsonObject { ["$asset"] = clip.Name };
            // Arrays and List<T> both arrive here and look the same in JSON; Read picks the right
            // one from the declared type.
            case IList list:
            {
                var array = new JsonArray();
                foreach (var item in list)
                    array.Add(Write(item, refs));
                return array;
            }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type == typeof(decimal))
            return JsonValue.Create(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
        var obj = new JsonObject();
        foreach (var m in StructMembers(type))
            obj[m.Name] = Write(ComponentTypes.Get(m, value), refs);
        return obj;
    }

    public static object? Read(JsonNode? node, Type type, ISceneReferences refs)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // A JSON null gives null whatever the type, before any conversion is tried.
        if (node == null)
            return null;
        if (underlying != null)
            type = underlying;
        if (type == typeof(string))
            return node.GetValue<string>();
        if (type == typeof(bool))
            return node.GetValue<bool>();
        // A name the enum does not have throws, which ReadDocument logs before going on to the
        // next member.
        if (type.IsEnum)
            return Enum.Parse(type, node.GetValue<string>());
        // Asking for a JsonElement works only on nodes parsed from text, not on those Write has
        // just built. Narrowing is checked: 300 for a byte throws, while 2.5 for an int is rounded
        // to the even 2.
        if (type.IsPrimitive || type == typeof(decimal))
            return Convert.ChangeType(node.GetValue<JsonElement>().GetDecimal(), type, CultureInfo.InvariantCulture);
        if (IsReference(type))
            return ReadReference(node.AsObject(), type, refs);
        if (IsAsset(type))
            return ReadAsset(node.AsObject(), type, refs);
        if (type.IsArray)
        {
            var items = node.AsArray();
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++)
                array.SetValue(Read(items[i], element, refs), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in node.AsArray())
                list.Add(Read(item, element, refs));
            return list;
        }
        // The struct stays boxed while its members are set, because reflection has to change this
        // very box. Members missing from the JSON keep their defaults.
        var boxed = Activator.CreateInstance(type)!;
        var obj = node.AsObject();
        foreach (var m in StructMembers(type))
        {
            if (obj.TryGetPropertyValue(m.Name, out var v))
                ComponentTypes.Set(m, boxed, Read(v, ComponentTypes.TypeOf(m), refs));
        }
        return boxed;
    }

    private static object? ReadReference(JsonObject node, Type type, ISceneReferences refs)
    {
        var target = refs.ObjectOf(node["$ref"]!.GetValue<int>());
        if (target == null)
            return null;
        if (type == typeof(SceneObject))
            return target;
        // A member may ask for a derived transform; if the target's transform is not of that type,
        // the reference becomes null.
        if (typeof(Transform).IsAssignableFrom(type))
            return type.IsInstanceOfType(target.Transform) ? target.Transform : null;
        int index = node["$component"]?.GetValue<int>() ?? -1;
        // The saved index is trusted only if it is in range and the component there fits the
        // wanted type. Otherwise the object is searched by type, which covers indices shifted by a
        // skipped component.
        return index >= 0 && index < target.Components.Count && type.IsInstanceOfType(target.Components[index])
            ? target.Components[index]
            : target.GetComponent(type);
    }

    private static object? ReadAsset(JsonObject node, Type type, ISceneReferences refs)
    {
        var asset = refs.Asset(node["$asset"]!.GetValue<string>(), type);
        if (asset is Sprite sprite && node["$sprite"]?.GetValue<string>() is { } spriteName)
            sprite.Name = spriteName;
        return asset;
    }

    private static readonly Dictionary<Type, List<MemberInfo>> StructCache = [];

    /// <summary>A struct's public instance fields and settable (or init) properties.</summary>
    private static List<MemberInfo> StructMembers(Type t)
    {
        // A plain dictionary needs the lock, as documents may be handled on more than one thread.
        // The cached list itself is handed out, so callers must not change it.
        lock (StructCache)
        {
            if (StructCache.TryGetValue(t, out var cached))
                return cached;
            var list = new List<MemberInfo>();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                // Only plain numbers, bools, chars and enums count as members, so nothing nests
                // below a struct. Vector3 gives X, Y and Z.
                if (IsSimple(f.FieldType))
                    list.Add(f);
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (p.GetIndexParameters().Length == 0 && p.SetMethod?.IsPublic == true && IsSimple(p.PropertyType))
                    list.Add(p);
            }
            return StructCache[t] = list;
        }
    }

    private static bool IsSimple(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(decimal);
}
