namespace Vantaworks.Platform;

/// <summary>An object made from a plan, with its components in plan order (the transform first).</summary>
internal sealed class BuiltObject
{
    public BuiltObject(GameObject go)
    {
        this.go = go;
        components.Add(go.transform);
    }

    public GameObject go { get; }

    public readonly List<Component> components = new(4);

    /// <summary>−1 is the object itself, 0 its transform, then its components.</summary>
    public EngineObject Pick(int componentIndex) => componentIndex < 0 ? go : components[componentIndex];
}
