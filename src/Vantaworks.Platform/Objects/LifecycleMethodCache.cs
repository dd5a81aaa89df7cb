/*
 * Reflects over a type on first request and keeps the result as a bit mask, so callers can test a
 * bit before a lifecycle call instead of searching the type again. A miss in the cache runs the
 * scan, which tries every candidate row.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>Finds, once per type, which lifecycle methods it overrides.</summary>
internal static class LifecycleMethodCache
{
    private static readonly ConcurrentDictionary<Type, LifecycleMethods> Cache = new();

    /// <summary>
    /// A null parameter means the method takes none; a flag without a row here is never reported.
    /// </summary>
    private static readonly (string name, Type? parameter, LifecycleMethods flag)[] Candidates =
    [
        ("Awake", null, LifecycleMethods.Awake),
        ("OnEnable", null, LifecycleMethods.OnEnable),
        ("Start", null, LifecycleMethods.Start),
        ("FixedUpdate", null, LifecycleMethods.FixedUpdate),
        ("Update", null, LifecycleMethods.Update),
        ("LateUpdate", null, LifecycleMethods.LateUpdate),
        ("OnDisable", null, LifecycleMethods.OnDisable),
        ("OnDestroy", null, LifecycleMethods.OnDestroy),
        ("OnTriggerEnter", typeof(Collider), LifecycleMethods.OnTriggerEnter),
        ("OnTriggerStay", typeof(Collider), LifecycleMethods.OnTriggerStay),
        ("OnTriggerExit", typeof(Collider), LifecycleMethods.OnTriggerExit),
        ("OnCollisionEnter", typeof(Collision), LifecycleMethods.OnCollisionEnter),
        ("OnCollisionStay", typeof(Collision), LifecycleMethods.OnCollisionStay),
        ("OnCollisionExit", typeof(Collision), LifecycleMethods.OnCollisionExit),
    ];

    /// <summary>
    /// Threads that miss together may each run the scan, but they get equal masks, as the result
    /// depends on the type alone.
    /// </summary>
    public static LifecycleMethods For(Type type) => Cache.GetOrAdd(type, Scan);

    private static LifecycleMethods Scan(Type type)
    {
        var result = LifecycleMethods.None;
        foreach (var (name, parameter, flag) in Candidates)
        {
            // Only a public instance method with exactly this parameter list matches.
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, parameter is null ? Type.EmptyTypes : [parameter]);
            // Inherited methods are found too, so one still declared by Behaviour adds nothing,
            // while one from a class in between counts. Overriding Awake and Update gives 1 | 16 =
            // 17.
            if (method is not null && method.DeclaringType != typeof(Behaviour)) result |= flag;
        }
        return result;
    }
}
