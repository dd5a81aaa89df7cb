using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>
/// The assemblies that build on the platform: where content types and start-up operations live.
/// Their references are loaded on first use, since a framework assembly may not be loaded yet
/// when content is first read.
/// </summary>
public static class GameAssemblies
{
    private static readonly object Gate = new();
    private static int _loadedCount = -1;

    /// <summary>Loaded assemblies that build on the platform, the platform included, after loading their references.</summary>
    public static IReadOnlyList<Assembly> All()
    {
        LoadReferences();
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        // Asked for every type name content reads: the filtered list is kept until another assembly loads.
        var known = _platformAssemblies;
        if (known is not null && known.loadedCount == loaded.Length) return known.list;
        var list = Array.FindAll(loaded, BuildsOnPlatform);
        _platformAssemblies = new PlatformAssemblies(loaded.Length, list);
        return list;
    }

    private sealed record PlatformAssemblies(int loadedCount, Assembly[] list);

    private static volatile PlatformAssemblies? _platformAssemblies;

    public static bool BuildsOnPlatform(Assembly assembly)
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

    /// <summary>The types of an assembly, leaving out those that cannot be loaded.</summary>
    public static IEnumerable<Type> TypesOf(Assembly assembly)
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

    private static void LoadReferences()
    {
        lock (Gate)
        {
            var loaded = AppDomain.CurrentDomain.GetAssemblies();
            if (loaded.Length == _loadedCount) return;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var queue = new Queue<Assembly>();
            foreach (var a in loaded)
            {
                seen.Add(a.GetName().Name ?? "");
                if (BuildsOnPlatform(a)) queue.Enqueue(a);
            }
            if (Assembly.GetEntryAssembly() is { } entry) queue.Enqueue(entry);
            while (queue.Count > 0)
            {
                foreach (var name in queue.Dequeue().GetReferencedAssemblies())
                {
                    if (name.Name is null || IsFramework(name.Name) || !seen.Add(name.Name)) continue;
                    try
                    {
                        var assembly = Assembly.Load(name);
                        if (BuildsOnPlatform(assembly)) queue.Enqueue(assembly);
                    }
                    catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                    {
                        // Not deployed with the game: it cannot hold game types.
                    }
                }
            }
            _loadedCount = AppDomain.CurrentDomain.GetAssemblies().Length;
        }
    }

    private static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "netstandard" or "mscorlib" or "YamlDotNet" or "Jitter2" or "Raylib-cs" or "xunit.core" or "xunit.assert";
}
