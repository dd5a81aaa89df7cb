using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Vantaworks.Platform;

/// <summary>Finds and runs the static start-up operations of the game's assemblies, each once per process.</summary>
public static class StartupOperations
{
    private static readonly HashSet<MethodInfo> Ran = new();

    /// <summary>Runs every operation marked for <paramref name="moment"/> that has not run yet, in a stable order.</summary>
    public static void Run(StartupMoment moment)
    {
        foreach (var method in Find(moment))
        {
            if (!Ran.Add(method)) continue;
            try
            {
                method.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"Start-up operation {method.DeclaringType?.Name}.{method.Name} failed: {e.InnerException}");
            }
        }
    }

    /// <summary>The operations for a moment, from every loaded assembly that builds on the platform.</summary>
    public static IReadOnlyList<MethodInfo> Find(StartupMoment moment)
    {
        var result = new List<MethodInfo>();
        foreach (var assembly in GameAssemblies.All())
        {
            foreach (var (m, mark, parameterCount) in Marks(assembly))
            {
                if (mark is null || mark.moment != moment) continue;
                if (parameterCount != 0)
                {
                    Log.Error($"Start-up operation {m.DeclaringType?.Name}.{m.Name} must take no parameters; it is skipped.");
                    continue;
                }
                result.Add(m);
            }
        }
        result.Sort(static (a, b) => string.CompareOrdinal(a.DeclaringType?.FullName + "." + a.Name, b.DeclaringType?.FullName + "." + b.Name));
        return result;
    }

    /// <summary>
    /// Finds the operations of the game's assemblies on a pool thread, so the game's first
    /// <see cref="Run"/> only calls them. Nothing waits for it: a run before it ends waits for the
    /// assembly under way, or reads the rest itself.
    /// </summary>
    public static void Prepare()
    {
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                foreach (var assembly in GameAssemblies.All()) Marks(assembly);
            }
            catch (Exception)
            {
                // Only a head start: the game's own run reads what this did not.
            }
        }, null);
    }

    // Assemblies do not change once loaded: each one's marked methods are read once per process.
    private static readonly Dictionary<Assembly, (MethodInfo method, StartupOperationAttribute? mark, int parameterCount)[]> MarksByAssembly = new();

    private static (MethodInfo method, StartupOperationAttribute? mark, int parameterCount)[] Marks(Assembly assembly)
    {
        lock (MarksByAssembly)
        {
            if (MarksByAssembly.TryGetValue(assembly, out var known)) return known;
            var methods = MarkedMethods(assembly);
            var marks = new (MethodInfo, StartupOperationAttribute?, int)[methods.Count];
            for (var i = 0; i < methods.Count; i++) marks[i] = (methods[i], methods[i].GetCustomAttribute<StartupOperationAttribute>(), methods[i].GetParameters().Length);
            MarksByAssembly[assembly] = marks;
            return marks;
        }
    }

    /// <summary>
    /// The static methods of <paramref name="assembly"/> that carry the start-up mark, found in its
    /// metadata's attribute table: only those methods are loaded, not every method of every type.
    /// </summary>
    private static unsafe List<MethodInfo> MarkedMethods(Assembly assembly)
    {
        var found = new List<MethodInfo>();
        if (assembly.IsDynamic || !assembly.TryGetRawMetadata(out var blob, out var length))
        {
            foreach (var type in GameAssemblies.TypesOf(assembly))
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.IsDefined(typeof(StartupOperationAttribute), false)) found.Add(m);
                }
            }
            return found;
        }
        var reader = new MetadataReader(blob, length);
        foreach (var handle in reader.CustomAttributes)
        {
            var attribute = reader.GetCustomAttribute(handle);
            if (attribute.Parent.Kind != HandleKind.MethodDefinition || !IsStartupMark(reader, attribute.Constructor)) continue;
            try
            {
                if (assembly.ManifestModule.ResolveMethod(MetadataTokens.GetToken(attribute.Parent)) is MethodInfo { IsStatic: true } m) found.Add(m);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
            {
                // A type that cannot be loaded holds no operation the game can run.
            }
        }
        return found;
    }

    private static bool IsStartupMark(MetadataReader reader, EntityHandle constructor)
    {
        StringHandle name, ns;
        switch (constructor.Kind)
        {
            case HandleKind.MemberReference:
                var parent = reader.GetMemberReference((MemberReferenceHandle)constructor).Parent;
                if (parent.Kind != HandleKind.TypeReference) return false;
                var reference = reader.GetTypeReference((TypeReferenceHandle)parent);
                (name, ns) = (reference.Name, reference.Namespace);
                break;
            case HandleKind.MethodDefinition:
                var definition = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
                (name, ns) = (definition.Name, definition.Namespace);
                break;
            default:
                return false;
        }
        return reader.StringComparer.Equals(name, nameof(StartupOperationAttribute)) && reader.StringComparer.Equals(ns, typeof(StartupOperationAttribute).Namespace!);
    }

    /// <summary>Forgets which operations ran, so a test can run them again.</summary>
    public static void ForgetRuns() => Ran.Clear();
}
