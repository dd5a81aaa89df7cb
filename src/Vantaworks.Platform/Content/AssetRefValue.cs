namespace Vantaworks.Platform;

/// <summary>A reference to a shared data asset.</summary>
internal sealed class AssetRefValue : ValuePlan
{
    public AssetRefValue(AssetPlan asset) => this.asset = asset;

    public AssetPlan asset { get; }

    public override Type valueType => asset.type!;

    public override object? Build(BuildScope scope) => scope.database.BuildAsset(asset);
}
