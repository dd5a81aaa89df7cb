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
    private static bool _referencesLoaded;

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
        if (!_referencesLoaded)
        {
            _referencesLoaded = true;
            LoadEntryReferences();
        }
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == _assemblyCount) return;
        _assemblyCount = assemblies.Length;
        ByName.Clear();
        foreach (var assembly in assemblies)
        {
            if (!BuildsOnPlatform(assembly)) continue;
            foreach (var t in TypesOf(assembly))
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

    private static bool BuildsOnPlatform(Assembly assembly)
    {
        if (assembly.IsDynamic) return false;
        var platform = typeof(EngineObject).Assembly;
        if (assembly == platform) return true;
        var platformName = platform.GetName().Name;
        foreach (var r in assembly.GetReferencedAssemblies())
        {
            if (r.Name == platformName) return true;
        }
        return false;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t is not null)!;
        }
    }

    /// <summary>Game and framework assemblies may not be loaded yet when content is first read.</summary>
    private static void LoadEntryReferences()
    {
        var entry = Assembly.GetEntryAssembly();
        if (entry is null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(entry);
        while (queue.Count > 0)
        {
            foreach (var name in queue.Dequeue().GetReferencedAssemblies())
            {
                if (name.Name is null || IsFramework(name.Name) || !seen.Add(name.Name)) continue;
                try
                {
                    var loaded = Assembly.Load(name);
                    if (BuildsOnPlatform(loaded)) queue.Enqueue(loaded);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Not deployed with the game: it cannot hold content types.
                }
            }
        }
    }

    private static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "netstandard" or "mscorlib" or "YamlDotNet" or "Jitter2" or "Raylib-cs";
}
