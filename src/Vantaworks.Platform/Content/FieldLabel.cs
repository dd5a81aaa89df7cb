namespace Vantaworks.Platform;

/// <summary>How a message names the value it is about: "field '_stages[2]._speed' of Behaviour_Foo".</summary>
internal readonly record struct FieldLabel(string path, string owner)
{
    public FieldLabel Item(int index) => this with { path = $"{path}[{index}]" };

    public FieldLabel Member(string name) => this with { path = $"{path}.{name}" };

    public override string ToString() => $"field '{path}' of {owner}";
}
