using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>A component to add (or, on a template instance, to override) and its field values.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, YamlMappingNode node, int overrideIndex)
    {
        this.type = type;
        this.node = node;
        this.overrideIndex = overrideIndex;
    }

    public Type type { get; }

    public YamlMappingNode node { get; }

    /// <summary>Index in the template's components that this entry overrides, or −1 to add a new component.</summary>
    public int overrideIndex { get; }

    public readonly List<FieldPlan> fields = new();
}
