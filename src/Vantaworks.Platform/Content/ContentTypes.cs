using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>
/// Finds component and data asset classes by name in the loaded assemblies that build on the
/// platform (the entry assembly's references are loaded first): short name, else full name.
/// </summary>
internal static class ContentTypes
{
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static int _assemblyCount = -1;

    /// <summary>The type named <paramref name="name"/> that derives from <paramref name="baseType"/>, or null with a reason.</summary>
    public static Type? Find(string name, Type baseType, out string error)
    {
        error = "";
        Refresh();
        if (!ByName.TryGetValue(name, out var all))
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

    private static void Refresh()
    {
        var assemblies = GameAssemblies.All();
        if (assemblies.Count == _assemblyCount) return;
        _assemblyCount = assemblies.Count;
        ByName.Clear();
        foreach (var assembly in assemblies)
        {
            foreach (var t in GameAssemblies.TypesOf(assembly))
            {
                if (!t.IsClass || t.IsGenericTypeDefinition || !typeof(EngineObject).IsAssignableFrom(t)) continue;
                Add(t.Name, t);
                if (t.FullName is { } full)
                {
                    Add(full, t);
                    Add(full.Replace('+', '.'), t);
                }
            }
        }

        static void Add(string key, Type t)
        {
            if (!ByName.TryGetValue(key, out var list)) ByName[key] = list = new List<Type>(1);
            if (!list.Contains(t)) list.Add(t);
        }
    }
}
