namespace Vantaworks.Platform;

/// <summary>A reference to an object of the same file, or to one of its components.</summary>
internal sealed class ObjectRefValue : ValuePlan
{
    public ObjectRefValue(ObjectPlan target, int componentIndex, Type type)
    {
        this.target = target;
        this.componentIndex = componentIndex;
        valueType = type;
    }

    public ObjectPlan target { get; }

    /// <summary>−1 the object, 0 its transform, then its components in order.</summary>
    public int componentIndex { get; }

    public override Type valueType { get; }

    public override object? Build(BuildScope scope) => scope.objects![target].Pick(componentIndex);
}
