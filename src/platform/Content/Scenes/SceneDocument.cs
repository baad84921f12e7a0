/*
 * Converts trees of scene objects to UTF-8 JSON and back. Write numbers every object first and
 * then writes each one, so a reference can point to any object in the document. Read works in
 * stages: it builds objects and components in list order, fills in component values, applies the
 * inactive flags and finally picks out the roots. An object's id is its index in the list, in both
 * directions. ValueCodec converts the single values and reaches objects and assets through
 * WriteRefs or ReadRefs.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;

namespace Wishreel.Platform.Content.Scenes;

/// <summary>
/// The one serialiser of scene objects: templates, the tutorial panel, thumbnails and whole
/// scenes are all documents of objects (name, tag, active, transform or rectangle, components
/// by type name with their values), listed parent before child, with references inside the
/// document by object id and to the bundle's assets by name.
/// </summary>
public static class SceneDocument
{
    /// <summary>
    /// ReadDocument accepts exactly this number, so raising it makes documents already written
    /// unreadable unless the check changes as well.
    /// </summary>
    public const int Format = 1;

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    /// <summary>Writes the trees under the given roots (a prefab has one; a scene may have several).</summary>
    public static byte[] Write(params SceneObject[] roots)
    {
        // Objects are told apart by identity, so two objects can never share an id through an
        // equality of their own.
        var ids = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        var order = new List<SceneObject>();
        foreach (var root in roots)
        {
            foreach (var o in root.SelfAndDescendants())
            {
                // The id is the object's position in the list, which ReadDocument checks. All ids
                // are given out before any object is written, since values may refer to objects
                // further on.
                ids[o] = order.Count;
                order.Add(o);
            }
        }
        var refs = new WriteRefs(ids);
        var objects = new JsonArray();
        foreach (var o in order)
            objects.Add(WriteObject(o, ids, refs));
        var doc = new JsonObject
        {
            ["format"] = Format,
            ["roots"] = new JsonArray(roots.Select(r => (JsonNode)JsonValue.Create(ids[r])).ToArray()),
            ["objects"] = objects,
        };
        return JsonSerializer.SerializeToUtf8Bytes(doc, Options);
    }

    private static JsonObject WriteObject(SceneObject o, Dictionary<SceneObject, int> ids, ISceneReferences refs)
    {
        // A parent outside the document is written as -1, so a branch taken from a larger tree
        // becomes a root of its own.
        var node = new JsonObject
        {
            ["id"] = ids[o],
            ["parent"] = o.Parent != null && ids.TryGetValue(o.Parent, out var p) ? p : -1,
            ["name"] = o.Name,
            ["tag"] = o.Tag,
            ["active"] = o.ActiveSelf,
        };
        var t = o.Transform;
        // The presence of the "rect" key is also what tells the reader to create the object with a
        // rectangle.
        if (o.Rect is { } r)
        {
            node["rect"] = new JsonObject
            {
                ["anchorMin"] = Vec(r.AnchorMin),
                ["anchorMax"] = Vec(r.AnchorMax),
                ["pivot"] = Vec(r.Pivot),
                ["anchoredPosition"] = Vec(r.AnchoredPosition),
                ["sizeDelta"] = Vec(r.SizeDelta),
                ["rotation"] = ValueCodec.Write(t.LocalRotation, refs),
                ["scale"] = ValueCodec.Write(t.LocalScale, refs),
            };
        }
        else
        {
            node["transform"] = new JsonObject
            {
                ["position"] = ValueCodec.Write(t.LocalPosition, refs),
                ["rotation"] = ValueCodec.Write(t.LocalRotation, refs),
                ["scale"] = ValueCodec.Write(t.LocalScale, refs),
            };
        }
        var components = new JsonArray();
        foreach (var c in o.Components)
        {
            var values = new JsonObject();
            foreach (var m in ComponentTypes.Members(c.GetType()))
                values[m.Name] = ValueCodec.Write(ComponentTypes.Get(m, c), refs);
            // The order of this array matters: ValueCodec writes a reference to a component as its
            // index in the owner's component list.
            components.Add(new JsonObject
            {
                ["type"] = ComponentTypes.NameOf(c.GetType()),
                ["enabled"] = c.Enabled,
                ["values"] = values,
            });
        }
        node["components"] = components;
        return node;

        // Writes a bare pair such as [0.5, 1], unlike ValueCodec, which names the members. The Vec
        // in ReadTransform expects this form.
        JsonNode Vec(Vector2 v) => new JsonArray(v.X, v.Y);
    }

    /// <summary>
    /// Reads a document into detached objects (one per root). An unknown component type or a
    /// value that no longer fits is logged and skipped, so older content still opens.
    /// </summary>
    public static List<SceneObject> Read(ReadOnlySpan<byte> json, Func<string, Type, object?> assets, ILog? log = null)
    {
        // The document comes from a download: whatever shape it has, a bad one is a bundle error.
        try
        {
            return ReadDocument(json, assets, log);
        }
        catch (Exception e) when (e is not BundleException and not OutOfMemoryException)
        {
            // A BundleException already has its message and passes through unwrapped, while
            // running out of memory is not blamed on the document.
            throw new BundleException($"A scene document is damaged: {e.Message}", e);
        }
    }

    private static List<SceneObject> ReadDocument(ReadOnlySpan<byte> json, Func<string, Type, object?> assets, ILog? log)
    {
        JsonObject doc;
        try
        {
            // The JSON text "null" parses to a null node, which is reported as an empty document.
            doc = JsonNode.Parse(json)?.AsObject() ?? throw new BundleException("An empty scene document.");
        }
        catch (JsonException e)
        {
            throw new BundleException($"A scene document is not valid JSON: {e.Message}", e);
        }
        if (doc["format"]?.GetValue<int>() != Format)
            throw new BundleException("A scene document of an unknown format.");
        var nodes = doc["objects"]?.AsArray() ?? throw new BundleException("A scene document without objects.");
        var objects = new List<SceneObject>(nodes.Count);
        // The references share this list and see it grow; an id resolves only once its object has
        // been added.
        var refs = new ReadRefs(objects, assets);
        // Values wait here until the whole tree stands, paired with the component they belong to.
        var pending = new List<(Component Component, JsonObject Values)>();
        try
        {
            foreach (var n in nodes)
            {
                var node = n!.AsObject();
                // Ids are used as indices into the list, so the third object must have id 2; a
                // gap, a duplicate or a swap is refused.
                if (node["id"]!.GetValue<int>() != objects.Count)
                    throw new BundleException("A scene document's objects are out of order.");
                var o = new SceneObject(node["name"]!.GetValue<string>(), isRect: node["rect"] != null)
                {
                    Tag = node["tag"]?.GetValue<string>() ?? SceneObject.Untagged,
                };
                ReadTransform(o, node, refs);
                int parent = node["parent"]?.GetValue<int>() ?? -1;
                // The object itself is not in the list yet, so this also refuses an object that
                // names itself as parent, and with that any cycle. A missing or negative parent
                // leaves it without one.
                if (parent >= objects.Count)
                    throw new BundleException("A scene document lists a child before its parent.");
                if (parent >= 0)
                    objects[parent].Add(o);
                foreach (var cn in node["components"]?.AsArray() ?? [])
                {
                    var c = cn!.AsObject();
                    var typeName = c["type"]!.GetValue<string>();
                    var type = ComponentTypes.Resolve(typeName);
                    if (type == null)
                    {
                        log?.Warning($"Scene document: no component type {typeName}; '{o.Name}' goes without it.");
                        // Skipping a component moves the later ones down. If the first of two is
                        // unknown, the second was written as index 1 but now sits at 0;
                        // ReadReference then falls back to a search by type.
                        continue;
                    }
                    var component = (Component)Activator.CreateInstance(type)!;
                    // Set before the component is attached, so it joins its object already in the
                    // saved state.
                    component.Enabled = c["enabled"]?.GetValue<bool>() ?? true;
                    o.AddComponent(component);
                    if (c["values"] is JsonObject values)
                        pending.Add((component, values));
                }
                objects.Add(o);
            }
            // Values go in after every object exists, so references may point forward.
            foreach (var (component, values) in pending)
            {
                foreach (var m in ComponentTypes.Members(component.GetType()))
                {
                    // A member the document does not mention keeps the value its constructor gave
                    // it.
                    if (!values.TryGetPropertyValue(m.Name, out var v))
                        continue;
                    try
                    {
                        ComponentTypes.Set(m, component, ValueCodec.Read(v, ComponentTypes.TypeOf(m), refs));
                    }
                    catch (Exception e) when (e is not BundleException)
                    {
                        // A value that does not fit costs only that member; the loop goes on with
                        // the next one. A BundleException still ends the whole read.
                        log?.Warning($"Scene document: {component.GetType().Name}.{m.Name} on '{component.Owner.Name}' could not be read: {e.Message}");
                    }
                }
            }
            // Activity last: a child of an inactive parent is still built as active in itself.
            for (int i = 0; i < nodes.Count; i++)
            {
                // Nodes and objects line up by index, because each pass of the first loop either
                // adds one object or throws. Only an explicit false counts; a missing flag means
                // active.
                if (nodes[i]!["active"]?.GetValue<bool>() == false)
                    objects[i].SetActive(false);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or FormatException or JsonException or ArgumentException)
        {
            // The null-forgiving operators and GetValue calls above rely on this: a missing name
            // or a value of the wrong kind throws, and becomes a bundle error here.
            throw new BundleException($"A scene document is damaged: {e.Message}", e);
        }
        // Without a list of roots, the first object is taken as the only one.
        var roots = doc["roots"]?.AsArray().Select(r => r!.GetValue<int>()).ToList() ?? [0];
        // A root must be in range and have no parent, so a document with no objects and no root
        // list fails here on index 0. ToList runs the checks now, not when the caller first walks
        // the result.
        return roots.Select(i => i >= 0 && i < objects.Count && objects[i].Parent == null
            ? objects[i]
            : throw new BundleException("A scene document names a root that is not one.")).ToList();
    }

    /// <summary>
    /// Whatever the document leaves out keeps the value of the new object. The object must have
    /// been created with a rectangle if the node has one, as ReadDocument does.
    /// </summary>
    private static void ReadTransform(SceneObject o, JsonObject node, ISceneReferences refs)
    {
        if (node["rect"] is JsonObject r)
        {
            var rect = o.Rect!;
            rect.AnchorMin = Vec(r["anchorMin"], rect.AnchorMin);
            rect.AnchorMax = Vec(r["anchorMax"], rect.AnchorMax);
            rect.Pivot = Vec(r["pivot"], rect.Pivot);
            rect.AnchoredPosition = Vec(r["anchoredPosition"], rect.AnchoredPosition);
            rect.SizeDelta = Vec(r["sizeDelta"], rect.SizeDelta);
            ReadRotationScale(o.Transform, r, refs);
        }
        else if (node["transform"] is JsonObject t)
        {
            if (t["position"] is { } p)
                o.Transform.LocalPosition = (Vector3)ValueCodec.Read(p, typeof(Vector3), refs)!;
            ReadRotationScale(o.Transform, t, refs);
        }

        // Anything but an array of exactly two elements gives the fallback; two elements that are
        // not numbers throw.
        static Vector2 Vec(JsonNode? n, Vector2 fallback) =>
            n is JsonArray { Count: 2 } a ? new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>()) : fallback;
    }

    private static void ReadRotationScale(Transform t, JsonObject node, ISceneReferences refs)
    {
        if (node["rotation"] is { } rot)
            t.LocalRotation = (Quaternion)ValueCodec.Read(rot, typeof(Quaternion), refs)!;
        if (node["scale"] is { } scale)
            t.LocalScale = (Vector3)ValueCodec.Read(scale, typeof(Vector3), refs)!;
    }

    /// <summary>
    /// Only the step from object to id matters when writing. An object outside the document has no
    /// id, and ValueCodec then writes null.
    /// </summary>
    private sealed class WriteRefs(Dictionary<SceneObject, int> ids) : ISceneReferences
    {
        public int? IdOf(SceneObject obj) => ids.TryGetValue(obj, out var id) ? id : null;
        public SceneObject? ObjectOf(int id) => null;
        public object? Asset(string name, Type wanted) => null;
    }

    /// <summary>
    /// The opposite direction, for reading. An id outside the list gives null, so a stray reference
    /// ends up empty and does not fail the document.
    /// </summary>
    private sealed class ReadRefs(List<SceneObject> objects, Func<string, Type, object?> assets) : ISceneReferences
    {
        public int? IdOf(SceneObject obj) => null;
        public SceneObject? ObjectOf(int id) => id >= 0 && id < objects.Count ? objects[id] : null;
        public object? Asset(string name, Type wanted) => assets(name, wanted);
    }
}
