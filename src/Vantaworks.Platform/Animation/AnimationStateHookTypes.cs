namespace Vantaworks.Platform;

/// <summary>Finds state hook classes by short or full name in the assemblies that build on the platform.</summary>
internal static class AnimationStateHookTypes
{
    private static readonly object Gate = new();
    // Class names from the assemblies' metadata; a name's class is loaded when a controller asks for it.
    private static Dictionary<string, List<(System.Reflection.Assembly assembly, string fullName)>>? _byName;
    private static readonly Dictionary<string, Type?> Resolved = new(StringComparer.Ordinal);
    private static int _assemblyCount = -1;

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            var assemblies = GameAssemblies.All();
            if (_byName is null || assemblies.Count != _assemblyCount)
            {
                _assemblyCount = assemblies.Count;
                _byName = new Dictionary<string, List<(System.Reflection.Assembly, string)>>(StringComparer.Ordinal);
                Resolved.Clear();
                foreach (var a in assemblies)
                {
                    foreach (var full in GameAssemblies.ClassNamesOf(a))
                    {
                        Add(GameAssemblies.ShortName(full), a, full);
                        Add(full, a, full);
                    }
                }
            }
            if (Resolved.TryGetValue(name, out var known)) return known;
            Type? found = null;
            if (_byName.TryGetValue(name, out var candidates))
            {
                // The first hook class of that name, in the order the assemblies declare them.
                foreach (var (assembly, fullName) in candidates)
                {
                    var t = GameAssemblies.TypeNamed(assembly, fullName);
                    if (t is null || !t.IsClass || t.IsAbstract || !typeof(AnimationStateHook).IsAssignableFrom(t)) continue;
                    found = t;
                    break;
                }
            }
            Resolved[name] = found;
            return found;
        }
    }

    private static void Add(string key, System.Reflection.Assembly assembly, string full)
    {
        if (!_byName!.TryGetValue(key, out var list)) _byName[key] = list = new List<(System.Reflection.Assembly, string)>(1);
        list.Add((assembly, full));
    }
}
