namespace Vantaworks.Platform;

/// <summary>A number, flag, text, enum, vector, colour, mask or null: the same value every time.</summary>
internal sealed class ConstantValue : ValuePlan
{
    public ConstantValue(object? value) => this.value = value;

    public object? value { get; }

    public override Type? valueType => value?.GetType();

    public override object? Build(BuildScope scope) => value;
}
