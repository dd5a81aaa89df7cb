namespace Vantaworks.Platform;

/// <summary>A checked field value, turned into the real value once the objects it may refer to exist.</summary>
internal abstract class ValuePlan
{
    /// <summary>The type of the value this makes (null for a null value).</summary>
    public abstract Type? valueType { get; }

    public abstract object? Build(BuildScope scope);
}
