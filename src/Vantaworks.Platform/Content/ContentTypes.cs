using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>
/// Finds component and data asset classes by name in the loaded assemblies that build on the
/// platform (the entry assembly's references are loaded first): short name, else full name.
/// </summary>
internal static class ContentTypes
{
    private static readonly object Gate = new();
    // Every class of the game's assemblies by short, full and dotted name, as read from metadata;
    // a name's types are loaded and checked the first time content asks for it.
    private static readonly Dictionary<string, List<(Assembly assembly, string fullName)>> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> Resolved = new(StringComparer.Ordinal);
    private static int _assemblyCount = -1;

    /// <summary>Indexes the game's class names on a pool thread, so content's first lookup finds the index made.</summary>
    public static void Prepare()
    {
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            lock (Gate)
            {
                try
                {
                    Refresh();
                }
                catch (Exception)
                {
                    // Only a head start: the first lookup indexes again what this could not.
                    _assemblyCount = -1;
                }
            }
        }, null);
    }

    /// <summary>The type named <paramref name="name"/> that derives from <paramref name="baseType"/>, or null with a reason.</summary>
    public static Type? Find(string name, Type baseType, out string error)
    {
        error = "";
        List<Type>? all;
        lock (Gate)
        {
            Refresh();
            all = Resolve(name);
        }
        if (all is null)
        {
            error = $"unknown {KindName(baseType)} '{name}'";
            return null;
        }
        var matches = new List<Type>();
        foreach (var t in all)
        {
            if (baseType.IsAssignableFrom(t) && !matches.Contains(t)) matches.Add(t);
        }
        if (matches.Count == 1) return matches[0];
        if (matches.Count > 1)
        {
            error = $"{KindName(baseType)} name '{name}' is ambiguous ({string.Join(", ", matches.Select(DottedName))}); write its full name";
            return null;
        }
        error = $"'{name}' is not a {KindName(baseType)}";
        return null;
    }

    private static string KindName(Type baseType) =>
        baseType == typeof(Component) ? "component type" : baseType == typeof(DataAsset) ? "data asset type" : "type";

    private static string DottedName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    /// <summary>The engine object classes named <paramref name="name"/>, loaded once; null when there is none.</summary>
    private static List<Type>? Resolve(string name)
    {
        if (Resolved.TryGetValue(name, out var known)) return known.Count > 0 ? known : null;
        var types = new List<Type>(1);
        if (ByName.TryGetValue(name, out var candidates))
        {
            foreach (var (assembly, fullName) in candidates)
            {
                var t = GameAssemblies.TypeNamed(assembly, fullName);
                if (t is null || !t.IsClass || t.IsGenericTypeDefinition || !typeof(EngineObject).IsAssignableFrom(t) || types.Contains(t)) continue;
                types.Add(t);
            }
        }
        Resolved[name] = types;
        return types.Count > 0 ? types : null;
    }

    private static void Refresh()
    {
        var assemblies = GameAssemblies.All();
        if (assemblies.Count == _assemblyCount) return;
        _assemblyCount = assemblies.Count;
        ByName.Clear();
        Resolved.Clear();
        foreach (var assembly in assemblies)
        {
            foreach (var full in GameAssemblies.ClassNamesOf(assembly))
            {
                Add(GameAssemblies.ShortName(full), assembly, full);
                Add(full, assembly, full);
                if (full.Contains('+')) Add(full.Replace('+', '.'), assembly, full);
            }
        }

        static void Add(string key, Assembly assembly, string full)
        {
            if (!ByName.TryGetValue(key, out var list)) ByName[key] = list = new List<(Assembly, string)>(1);
            if (!list.Contains((assembly, full))) list.Add((assembly, full));
        }
    }
}
