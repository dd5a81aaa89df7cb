namespace Vantaworks.Platform;

/// <summary>
/// A designer-authored data asset loaded from content. Assets are shared: copies of objects that
/// reference one keep pointing at the same asset.
/// </summary>
public abstract class DataAsset : EngineObject
{
    private string _name = "";

    public override string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Called once after content has filled the asset's fields.</summary>
    public virtual void OnLoaded()
    {
    }
}
