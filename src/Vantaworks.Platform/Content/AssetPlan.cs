namespace Vantaworks.Platform;

/// <summary>A checked data asset file; built into its (shared) asset on first use.</summary>
internal sealed class AssetPlan : FilePlan
{
    public AssetPlan(string key, string path)
        : base(key, path)
    {
    }

    public Type? type;

    public readonly List<FieldPlan> fields = new();

    public DataAsset? built;
}
