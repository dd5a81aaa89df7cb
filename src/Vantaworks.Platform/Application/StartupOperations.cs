using System.Reflection;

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
            foreach (var type in GameAssemblies.TypesOf(assembly))
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var mark = m.GetCustomAttribute<StartupOperationAttribute>();
                    if (mark is null || mark.moment != moment) continue;
                    if (m.GetParameters().Length != 0)
                    {
                        Log.Error($"Start-up operation {type.Name}.{m.Name} must take no parameters; it is skipped.");
                        continue;
                    }
                    result.Add(m);
                }
            }
        }
        result.Sort(static (a, b) => string.CompareOrdinal(a.DeclaringType?.FullName + "." + a.Name, b.DeclaringType?.FullName + "." + b.Name));
        return result;
    }

    /// <summary>Forgets which operations ran, so a test can run them again.</summary>
    public static void ForgetRuns() => Ran.Clear();
}
