/*
 * Calls a public method, found by reflection from its name and argument type, on a target object.
 * Invoke looks the method up on the first raise with a live target and keeps the invoker for later
 * ones. Lookups are shared between instances through a static cache. A missing method, or an
 * exception thrown inside the called one, is logged so that the raise can go on.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>
/// A listener bound in content: a method, by name, on a target component or object, with an
/// optional fixed argument, or taking the event's own argument.
/// </summary>
public sealed class BoundCall
{
    /// <summary>
    /// Keyed by target type, method name and argument type. A failed search is stored as null, so
    /// it is not repeated for the next binding with the same key.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInvoker?> Methods = new();

    private MethodInvoker? _invoker;
    /// <summary>
    /// Kept apart from _invoker, whose null can also mean that the search found nothing; this way
    /// the error is logged once per instance, not at every raise.
    /// </summary>
    private bool _resolved;

    public BoundCall(EngineObject? target, string methodName, BoundArgument argumentMode = BoundArgument.None, object? argument = null)
    {
        this.target = target;
        this.methodName = methodName;
        this.argumentMode = argumentMode;
        this.argument = argument;
    }

    public EngineObject? target { get; private set; }

    public string methodName { get; }

    public BoundArgument argumentMode { get; }

    /// <summary>The fixed argument (already boxed once, so raising does not allocate).</summary>
    public object? argument { get; }

    /// <summary>Finds a public method on <paramref name="targetType"/> that a binding with this name and argument type can call.</summary>
    public static MethodInfo? FindMethod(Type targetType, string methodName, Type? argumentType) =>
        FindMethodInfo(targetType, methodName, argumentType);

    /// <summary>
    /// Methods are tried before property setters, and the first match in reflection order wins. A
    /// null argumentType matches only a method without parameters.
    /// </summary>
    private static MethodInfo? FindMethodInfo(Type targetType, string methodName, Type? argumentType)
    {
        foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != methodName || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (argumentType is null && ps.Length == 0) return m;
            // Takes base types and interfaces but no numeric conversion: an int argument fits an
            // int or object parameter, not a float one.
            if (argumentType is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argumentType)) return m;
            // Invoke looks up a null fixed argument as EngineObject, so a parameter of a derived
            // type has to be accepted here, which the check above refuses.
            if (argumentType is not null && ps.Length == 1 && argumentType == typeof(EngineObject) && typeof(EngineObject).IsAssignableFrom(ps[0].ParameterType)) return m;
        }
        // Setters bound by property name ("enabled" with a bool).
        if (argumentType is not null)
        {
            var p = targetType.GetProperty(methodName, BindingFlags.Instance | BindingFlags.Public);
            if (p?.SetMethod is { IsPublic: true } setter && p.PropertyType.IsAssignableFrom(argumentType)) return setter;
        }
        return null;
    }

    internal void Invoke(object? dynamicArgument, Type? dynamicType)
    {
        if (!target.IsAlive()) return;
        if (!_resolved)
        {
            var argType = argumentMode switch
            {
                BoundArgument.None => null,
                BoundArgument.Dynamic => dynamicType,
                _ => argument?.GetType() ?? typeof(EngineObject),
            };
            var m = Methods.GetOrAdd((target.GetType(), methodName, argType), static key => FindMethodInfo(key.Item1, key.Item2, key.Item3) is { } mi ? MethodInvoker.Create(mi) : null);
            _invoker = m;
            // The choice is final for this instance: in Dynamic mode the first raise's dynamicType
            // picks the method, so later raises must pass arguments that fit it.
            _resolved = true;
            if (m is null) Log.Error($"Bound call '{target.GetType().Name}.{methodName}' on '{target.name}' has no matching method.");
        }
        if (_invoker is null) return;
        try
        {
            switch (argumentMode)
            {
                case BoundArgument.None:
                    _invoker.Invoke(target);
                    break;
                case BoundArgument.Dynamic:
                    _invoker.Invoke(target, dynamicArgument);
                    break;
                default:
                    _invoker.Invoke(target, argument);
                    break;
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the method throws, so the inner exception is the one worth
            // logging.
            Log.Error($"Bound call '{target.GetType().Name}.{methodName}' on '{target.name}' failed: {e.InnerException}");
        }
    }

    /// <summary>
    /// Passes the target and an EngineObject argument through remap; other arguments are shared as
    /// they are. The copy starts unresolved and does its own lookup, since its target may be of
    /// another type.
    /// </summary>
    internal BoundCall CloneWithRemap(Func<EngineObject?, EngineObject?> remap)
    {
        var argument = this.argument is EngineObject o ? remap(o) : this.argument;
        return new BoundCall(remap(target), methodName, argumentMode, argument);
    }
}
