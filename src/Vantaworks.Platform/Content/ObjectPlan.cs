using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>
/// A checked object of a scene or template: what to create, without creating it. For an instance
/// of a template, the values set here override the template's.
/// </summary>
internal sealed class ObjectPlan
{
    public ObjectPlan(YamlNode node) => this.node = node;

    public YamlNode node { get; }

    public string? id;
    public string? name;
    public string? tag;
    public int? layer;
    public bool? active;
    public Vector3? position;
    public Quaternion? rotation;
    public Vector3? scale;

    /// <summary>Set when this object is an instance of a template.</summary>
    public TemplatePlan? template;

    /// <summary>Its template could not be used: references into it are not checked further.</summary>
    public bool unresolved;

    /// <summary>Own components; for an instance, overrides of the template's and added ones.</summary>
    public readonly List<ComponentPlan> components = new();

    public readonly List<ObjectPlan> children = new();

    /// <summary>The component types the built object will have, in order, after its transform.</summary>
    public readonly List<Type> effectiveComponents = new();

    /// <summary>How messages name this object.</summary>
    public string label => $"object '{id ?? name ?? hint ?? "(unnamed)"}'";

    /// <summary>Levels of objects from this one down to its deepest descendant, through templates; 1 alone.</summary>
    public int height = 1;

    /// <summary>What names the object in messages when it has neither id nor name: its file or template.</summary>
    public string? hint;
}
