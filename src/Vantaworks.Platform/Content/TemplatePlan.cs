namespace Vantaworks.Platform;

/// <summary>A checked template file; built into a template object on first use.</summary>
internal sealed class TemplatePlan : FilePlan
{
    public TemplatePlan(string key, string path)
        : base(key, path)
    {
    }

    public ObjectPlan? root;

    public BuiltObject? built;
}
