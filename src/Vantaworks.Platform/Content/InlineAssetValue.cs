namespace Vantaworks.Platform;

/// <summary>A data asset written in place (a material of one object): each build makes its own.</summary>
internal sealed class InlineAssetValue : ValuePlan
{
    private readonly Type _type;
    private readonly List<FieldPlan> _fields;

    public InlineAssetValue(Type type, List<FieldPlan> fields)
    {
        _type = type;
        _fields = fields;
    }

    public override Type valueType => _type;

    public override object? Build(BuildScope scope)
    {
        var asset = (DataAsset)Activator.CreateInstance(_type, nonPublic: true)!;
        asset.name = _type.Name;
        foreach (var f in _fields) f.field.SetValue(asset, f.value.Build(scope));
        ContentDatabase.NotifyLoaded(asset);
        return asset;
    }
}
