namespace Vantaworks.Platform;

/// <summary>A reference to a template's object or to one of its root's components.</summary>
internal sealed class TemplateRefValue : ValuePlan
{
    public TemplateRefValue(TemplatePlan template, int componentIndex, Type type)
    {
        this.template = template;
        this.componentIndex = componentIndex;
        valueType = type;
    }

    public TemplatePlan template { get; }

    public int componentIndex { get; }

    public override Type valueType { get; }

    public override object? Build(BuildScope scope) => scope.database.BuildTemplate(template).Pick(componentIndex);
}
