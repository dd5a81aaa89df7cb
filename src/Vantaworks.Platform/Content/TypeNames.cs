/*
 * Spells a runtime type the way C# source does, recursing through array elements, nullable values
 * and generic arguments, so an array of int lists reads List<int>[].
 */
namespace Vantaworks.Platform;

/// <summary>Type names as designers read them in messages: float, List&lt;int&gt;, Behaviour_Foo.</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (type == typeof(int)) return "int";
        if (type == typeof(float)) return "float";
        if (type == typeof(double)) return "double";
        if (type == typeof(long)) return "long";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(string)) return "string";
        if (type == typeof(object)) return "object";
        if (type.IsArray) return Of(type.GetElementType()!) + "[]";
        // Comes before the generic branch because int? is itself generic and would otherwise read
        // Nullable<int>.
        if (Nullable.GetUnderlyingType(type) is { } inner) return Of(inner) + "?";
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`');
        if (tick > 0) name = name[..tick];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
    }
}
