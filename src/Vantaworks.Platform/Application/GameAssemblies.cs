using System.Reflection;
using System.Reflection.Metadata;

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

    /// <summary>
    /// The full names (nested types with '+') of the classes an assembly declares, leaving out
    /// interfaces and generic definitions. Read from its metadata: no type is loaded until someone
    /// asks for it by name (<see cref="TypeNamed"/>), which keeps a scan of every game type cheap.
    /// </summary>
    public static IReadOnlyList<string> ClassNamesOf(Assembly assembly)
    {
        lock (ClassNames)
        {
            if (ClassNames.TryGetValue(assembly, out var known)) return known;
        }
        var names = ReadClassNames(assembly);
        lock (ClassNames) ClassNames[assembly] = names;
        return names;
    }

    private static readonly Dictionary<Assembly, string[]> ClassNames = new();

    private static unsafe string[] ReadClassNames(Assembly assembly)
    {
        if (assembly.IsDynamic || !assembly.TryGetRawMetadata(out var blob, out var length))
        {
            var loaded = new List<string>();
            foreach (var t in TypesOf(assembly))
            {
                if (!t.IsInterface && !t.IsGenericTypeDefinition && t.FullName is { } full) loaded.Add(full);
            }
            return loaded.ToArray();
        }
        var reader = new MetadataReader(blob, length);
        var names = new List<string>(reader.TypeDefinitions.Count);
        foreach (var handle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(handle);
            if ((type.Attributes & TypeAttributes.Interface) != 0 || type.GetGenericParameters().Count > 0) continue;
            var name = FullName(reader, type);
            if (name != "<Module>") names.Add(name);
        }
        return names.ToArray();
    }

    private static string FullName(MetadataReader reader, TypeDefinition type)
    {
        var name = reader.GetString(type.Name);
        var outer = type.GetDeclaringType();
        if (!outer.IsNil) return FullName(reader, reader.GetTypeDefinition(outer)) + "+" + name;
        var ns = reader.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>A class's own name from its full name: after the last '+' (nested) or '.' (namespace).</summary>
    public static string ShortName(string fullName)
    {
        var cut = fullName.LastIndexOf('+');
        if (cut < 0) cut = fullName.LastIndexOf('.');
        return fullName[(cut + 1)..];
    }

    /// <summary>The type <paramref name="fullName"/> of <paramref name="assembly"/>, or null when it cannot be loaded.</summary>
    public static Type? TypeNamed(Assembly assembly, string fullName)
    {
        try
        {
            return assembly.GetType(fullName, throwOnError: false);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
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
