/*
 * Scans a type's fields by reflection once and serves later requests from a cache that concurrent
 * callers can share.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>The designer-visible fields of a type: public instance fields and those marked <see cref="SerializeFieldAttribute"/>, base classes first.</summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>
    /// Hands out the cached array itself, so callers must not change it.
    /// </summary>
    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Scan);

    /// <summary>Finds a serialized field by its exact name.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        // Base fields come first, so a base field wins over one of the same name in a derived
        // class.
        foreach (var f in Of(type))
        {
            if (f.Name == name) return f;
        }
        return null;
    }

    private static FieldInfo[] Scan(Type type)
    {
        var chain = new List<Type>();
        // Stops below the engine's own base types, keeping their fields out of the result.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // Reads one class at a time, because reflection on a derived type leaves out private
            // fields of its bases.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsLiteral) continue;
                // Delegate fields are skipped even when public or marked.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
