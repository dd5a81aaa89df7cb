/*
 * Compiles an event field, written as a list of calls, into an EventValue holding one
 * BoundCallPlan per call. CompileEvent checks the event type and hands each entry to CompileCall,
 * which reads the keys, finds the target in _ids, picks the object or one of its components, and
 * then matches a method through BoundCall.FindMethod. A fixed argument is compiled against the
 * parameter types from ParameterTypes in turn, with _problems swapped for a trial sink meanwhile.
 * A null result means the call, and with it the event, has failed.
 */
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>Designer-bound events and their calls.</summary>
internal sealed partial class ValueCompiler
{
    /// <summary>
    /// Walks up the base types, so a class derived from SceneEvent&lt;float&gt; still yields float;
    /// null means no SceneEvent&lt;&gt; was found and the event passes no argument.
    /// </summary>
    private static Type? EventArgumentType(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>)) return t.GetGenericArguments()[0];
        }
        return null;
    }

    private ValuePlan? CompileEvent(YamlNode node, Type type, FieldLabel label)
    {
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            Add(node, $"{label} has event type {TypeNames.Of(type)}, which content cannot create (it needs a public parameterless constructor)");
            return null;
        }
        var calls = new List<BoundCallPlan>();
        if (YamlNodes.IsNull(node)) return new EventValue(type, calls);
        if (node is not YamlSequenceNode seq)
        {
            Add(node, $"{label} expects a list of bound calls ({{target: id, method: Name}}), {YamlNodes.Got(node)}");
            return null;
        }
        var argumentType = EventArgumentType(type);
        // One bad call fails the event, but the loop goes on so that problems in the other calls
        // are reported too.
        var ok = true;
        for (var i = 0; i < seq.Children.Count; i++)
        {
            var call = CompileCall(seq.Children[i], argumentType, label.Item(i));
            if (call is null) ok = false;
            else calls.Add(call);
        }
        return ok ? new EventValue(type, calls) : null;
    }

    private BoundCallPlan? CompileCall(YamlNode node, Type? eventArgument, FieldLabel label)
    {
        if (node is not YamlMappingNode map)
        {
            Add(node, $"{label} expects a bound call {{target: id, method: Name}}, {YamlNodes.Got(node)}");
            return null;
        }
        YamlNode? targetNode = null, componentNode = null, methodNode = null, argumentNode = null;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlNodes.Scalar(k))
            {
                case "target": targetNode = v; break;
                case "component": componentNode = v; break;
                case "method": methodNode = v; break;
                case "argument": argumentNode = v; break;
                default:
                    Add(k, $"{label}: unknown key '{YamlNodes.Describe(k)}' in a bound call (expected target, component, method or argument)");
                    return null;
            }
        }
        // An id may be written with or without its leading '#', so "#door" and "door" name the
        // same target.
        var targetId = targetNode is null || YamlNodes.IsNull(targetNode) ? null : YamlNodes.Scalar(targetNode)?.TrimStart('#');
        var methodName = methodNode is null || YamlNodes.IsNull(methodNode) ? null : YamlNodes.Scalar(methodNode);
        if (string.IsNullOrEmpty(targetId))
        {
            Add(targetNode ?? node, $"{label}: a bound call needs 'target: id'");
            return null;
        }
        if (string.IsNullOrEmpty(methodName))
        {
            Add(methodNode ?? node, $"{label}: a bound call needs 'method: Name'");
            return null;
        }
        if (_ids is null)
        {
            Add(targetNode, $"{label}: data assets cannot bind events to scene objects");
            return null;
        }
        if (!_ids.TryGetValue(targetId, out var target))
        {
            Add(targetNode, $"{label} binds to '{targetId}', which is not an object id in this file");
            return null;
        }

        // Same numbering as PickComponent: −1 is the object itself, 0 its transform, and a
        // component at list position i gets i + 1, so the one at position 2 is 3.
        var index = -1;
        var targetType = typeof(GameObject);
        if (componentNode is not null)
        {
            var componentName = YamlNodes.Scalar(componentNode) ?? "";
            var type = ContentTypes.Find(componentName, typeof(Component), out var error);
            if (type is null)
            {
                Add(componentNode, $"{label}: {error}");
                return null;
            }
            if (target.unresolved) return null;
            if (type == typeof(Transform))
            {
                index = 0;
                targetType = type;
            }
            else
            {
                var i = target.effectiveComponents.FindIndex(type.IsAssignableFrom);
                if (i < 0)
                {
                    Add(componentNode, $"{label} binds to {TypeNames.Of(type)} on '{targetId}', which has none");
                    return null;
                }
                index = i + 1;
                // The method is looked up on the actual component type, so one declared only in a
                // subclass of the named type is found.
                targetType = target.effectiveComponents[i];
            }
        }

        // Without a fixed argument, a method taking the event's own argument wins over one without
        // parameters: for an event of float, SetLevel(float) is bound as Dynamic, and SetLevel()
        // only if the first is missing.
        if (argumentNode is null)
        {
            if (eventArgument is not null && BoundCall.FindMethod(targetType, methodName, eventArgument) is not null)
                return new BoundCallPlan(target, index, methodName, BoundArgument.Dynamic, null);
            if (BoundCall.FindMethod(targetType, methodName, null) is not null)
                return new BoundCallPlan(target, index, methodName, BoundArgument.None, null);
            var taking = eventArgument is null ? "" : $" or taking {TypeNames.Of(eventArgument)}";
            Add(methodNode, $"{label} binds '{methodName}' on '{targetId}', but {TypeNames.Of(targetType)} has no public method '{methodName}' without parameters{taking}");
            return null;
        }

        var candidates = ParameterTypes(targetType, methodName);
        if (candidates.Count == 0)
        {
            Add(methodNode, $"{label} binds '{methodName}' on '{targetId}', but {TypeNames.Of(targetType)} has no public method '{methodName}' taking an argument");
            return null;
        }
        // Overloads are tried in the order of candidates, and the first parameter type that the
        // node compiles to and FindMethod accepts wins. If none fits, only the first candidate's
        // problems are kept for the report.
        List<string>? firstProblems = null;
        foreach (var parameterType in candidates)
        {
            // Compile reports into whatever _problems holds, so the trial sink catches the
            // messages of a candidate that does not fit. The finally block must restore the real
            // sink even when Compile throws, or later problems would be lost.
            var trial = new ProblemSink(_problems.path) { lineCount = _problems.lineCount };
            var saved = _problems;
            _problems = trial;
            ValuePlan? argument;
            try
            {
                argument = Compile(argumentNode, parameterType, label.Member("argument"));
            }
            finally
            {
                _problems = saved;
            }
            // A candidate needs a plan, an empty trial sink and a method that FindMethod accepts
            // for the plan's own value type; a plan without a value type is looked up as
            // EngineObject.
            if (argument is not null && trial.count == 0
                && BoundCall.FindMethod(targetType, methodName, argument.valueType ?? typeof(EngineObject)) is not null)
                return new BoundCallPlan(target, index, methodName, BoundArgument.Fixed, argument);
            firstProblems ??= trial.lines;
        }
        // The list is empty when the first candidate compiled but FindMethod refused it; the
        // general message then covers the failure.
        if (firstProblems is { Count: > 0 }) _problems.AddForeign(firstProblems);
        else Add(argumentNode, $"{label} binds '{methodName}' on '{targetId}', but no public method '{methodName}' of {TypeNames.Of(targetType)} takes '{YamlNodes.Describe(argumentNode)}'");
        return null;
    }

    /// <summary>Parameter types of the one-parameter public methods (and property setters) by that name.</summary>
    private static List<Type> ParameterTypes(Type targetType, string methodName)
    {
        var result = new List<Type>();
        foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != methodName || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && !result.Contains(ps[0].ParameterType)) result.Add(ps[0].ParameterType);
        }
        var p = targetType.GetProperty(methodName, BindingFlags.Instance | BindingFlags.Public);
        if (p?.SetMethod is { IsPublic: true } && !result.Contains(p.PropertyType)) result.Add(p.PropertyType);
        return result;
    }
}
