namespace Vantaworks.Platform;

/// <summary>A nested plain record (class or struct) filled field by field; each build makes a new one.</summary>
internal sealed class RecordValue : ValuePlan
{
    private readonly Type _type;
    private readonly List<FieldPlan> _fields;

    public RecordValue(Type type, List<FieldPlan> fields)
    {
        _type = type;
        _fields = fields;
    }

    public override Type valueType => _type;

    public override object? Build(BuildScope scope)
    {
        var record = Activator.CreateInstance(_type)!;
        foreach (var f in _fields) f.field.SetValue(record, f.value.Build(scope));
        return record;
    }
}
