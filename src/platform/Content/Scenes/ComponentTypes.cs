/*
 * Links the type names and member names in scene documents to .NET types through reflection.
 * Resolve finds a component type by name, and Members lists what is saved for it, asking
 * ValueCodec which value types can be written. TypeOf, Get and Set then treat fields and
 * properties alike, for SceneDocument on components and for ValueCodec on structs. Both lookups
 * are cached in concurrent dictionaries.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Content.Scenes;

/// <summary>
/// Resolves the component type names written in scene documents. Only concrete components with
/// a parameterless constructor are ever made, so a document cannot name an arbitrary type.
/// </summary>
public static class ComponentTypes
{
    /// <summary>
    /// Failed lookups are stored as null too, so an unknown name does not scan the assemblies
    /// again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The name carries no assembly, so Find returns the first fitting type among the loaded
    /// assemblies.
    /// </summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    public static Type? Resolve(string name) => Cache.GetOrAdd(name, Find);

    private static Type? Find(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
                continue;
            Type? t;
            try
            {
                t = assembly.GetType(name, throwOnError: false);
            }
            catch (Exception e) when (e is FileLoadException or BadImageFormatException)
            {
                continue;
            }
            if (t != null && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                return t;
        }
        return null;
    }

    /// <summary>The public fields and read-write properties a document carries, declared below Component.</summary>
    public static IReadOnlyList<MemberInfo> Members(Type type) => MemberCache.GetOrAdd(type, static t =>
    {
        var list = new List<MemberInfo>();
        var chain = new List<Type>();
        // Inserting at the front puts base classes first, so inherited members are listed, and
        // later set, before those of the derived class.
        for (var c = t; c != null && c != typeof(Component); c = c.BaseType)
            chain.Insert(0, c);
        foreach (var c in chain)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // Readonly fields are left out because a document's value could not properly be
                // put back into them.
                if (!f.IsInitOnly && ValueCodec.IsSupported(f.FieldType))
                    list.Add(f);
            }
            foreach (var p in c.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length == 0 && p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true && ValueCodec.IsSupported(p.PropertyType))
                    list.Add(p);
            }
        }
        return list;
    });

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<MemberInfo>> MemberCache = new();

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static object? Get(MemberInfo m, object target) => m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);

    /// <summary>
    /// For a struct, the target must be the boxed value: the write goes into that box, and a copy
    /// unboxed earlier does not see it.
    /// </summary>
    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f)
            f.SetValue(target, value);
        else
            ((PropertyInfo)m).SetValue(target, value);
    }
}
