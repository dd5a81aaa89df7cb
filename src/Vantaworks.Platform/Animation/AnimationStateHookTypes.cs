namespace Vantaworks.Platform;

/// <summary>Finds state hook classes by short or full name in the assemblies that build on the platform.</summary>
internal static class AnimationStateHookTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, Type>? _byName;
    private static int _assemblyCount = -1;

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            var assemblies = GameAssemblies.All();
            if (_byName is null || assemblies.Count != _assemblyCount)
            {
                _assemblyCount = assemblies.Count;
                _byName = new Dictionary<string, Type>(StringComparer.Ordinal);
                foreach (var a in assemblies)
                {
                    foreach (var t in GameAssemblies.TypesOf(a))
                    {
                        if (!t.IsClass || t.IsAbstract || !typeof(AnimationStateHook).IsAssignableFrom(t)) continue;
                        _byName.TryAdd(t.Name, t);
                        if (t.FullName is { } full) _byName.TryAdd(full, t);
                    }
                }
            }
            return _byName.GetValueOrDefault(name);
        }
    }
}
