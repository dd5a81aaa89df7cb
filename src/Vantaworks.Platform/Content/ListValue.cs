/*
 * Turns checked item plans into a live array or List, building the items in order, each through
 * its own plan under the same scope.
 */
using System.Collections;

namespace Vantaworks.Platform;

/// <summary>A list or array; each build makes a new one.</summary>
internal sealed class ListValue : ValuePlan
{
    private readonly ValuePlan[] _items;
    private readonly Type _elementType;
    private readonly bool _isArray;

    public ListValue(Type elementType, bool isArray, ValuePlan[] items)
    {
        _elementType = elementType;
        _isArray = isArray;
        _items = items;
        // Settled once here because Build creates the list from it; an int element gives int[] or
        // List<int>.
        valueType = isArray ? elementType.MakeArrayType() : typeof(List<>).MakeGenericType(elementType);
    }

    public override Type valueType { get; }

    public int count => _items.Length;

    public override object? Build(BuildScope scope)
    {
        if (_isArray)
        {
            var array = Array.CreateInstance(_elementType, _items.Length);
            for (var i = 0; i < _items.Length; i++) array.SetValue(_items[i].Build(scope), i);
            return array;
        }
        // The item count is only the starting capacity; the list is empty until the loop adds to
        // it.
        var list = (IList)Activator.CreateInstance(valueType, _items.Length)!;
        foreach (var item in _items) list.Add(item.Build(scope));
        return list;
    }
}
