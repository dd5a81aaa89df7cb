/*
 * Compiles the nested shapes of a value: CompileList sends each item of a sequence back through
 * Compile, and CompileRecord leaves the entries of a mapping to CompileFields. Both report a wrong
 * node kind through Add and return null for failure, so a null plan is distinct from the empty
 * plan that a null node gives.
 */
using System.Collections;
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>Lists, arrays and nested records.</summary>
internal sealed partial class ValueCompiler
{
    /// <summary>The element type of an array, a List&lt;T&gt; or a list interface; null for anything else.</summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
            || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    private ValuePlan? CompileList(YamlNode node, Type type, Type element, FieldLabel label)
    {
        if (YamlNodes.IsNull(node)) return new ListValue(element, type.IsArray, []);
        if (node is not YamlSequenceNode seq)
        {
            Add(node, $"{label} expects a list, {YamlNodes.Got(node)}");
            return null;
        }
        var items = new ValuePlan[seq.Children.Count];
        var ok = true;
        for (var i = 0; i < items.Length; i++)
        {
            // Goes on after a failed item, so one pass reports the problems of all items; the gaps
            // left in the array stay unseen because ok is then false.
            var item = Compile(seq.Children[i], element, label.Item(i));
            if (item is null) ok = false;
            else items[i] = item;
        }
        return ok ? new ListValue(element, type.IsArray, items) : null;
    }

    private static bool IsRecord(Type type)
    {
        if (type == typeof(object) || type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef) return false;
        // A collection that ElementType does not know, such as a Dictionary, must not pass as a
        // record of its own fields.
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type)) return false;
        // Structs return here because reflection finds no parameterless constructor on one that
        // declares none.
        if (type.IsValueType) return !type.IsPrimitive && !type.IsEnum;
        return type.GetConstructor(Type.EmptyTypes) is not null;
    }

    private ValuePlan? CompileRecord(YamlNode node, Type type, FieldLabel label)
    {
        var fields = new List<FieldPlan>();
        if (YamlNodes.IsNull(node)) return new RecordValue(type, fields);
        if (node is not YamlMappingNode map)
        {
            Add(node, $"{label} expects a mapping of the fields of {TypeNames.Of(type)}, {YamlNodes.Got(node)}");
            return null;
        }
        return CompileFields(map, type, null, label, fields) ? new RecordValue(type, fields) : null;
    }
}
