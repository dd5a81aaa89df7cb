namespace Vantaworks.Platform;

/// <summary>Makes scene objects that show a built-in mesh.</summary>
public static class Primitives
{
    /// <summary>
    /// Called for each new primitive so the physics layer can give it a matching collider
    /// (a box for cubes, a sphere for spheres and so on). Null: primitives get no collider.
    /// </summary>
    public static Action<GameObject, PrimitiveType>? colliderFactory;

    /// <summary>A new object in the current scene showing <paramref name="type"/> with the default material.</summary>
    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = type;
        renderer.sharedMaterial = Material.defaultMaterial;
        colliderFactory?.Invoke(go, type);
        return go;
    }

    /// <summary>The same with its own material of <paramref name="color"/>.</summary>
    public static GameObject Create(PrimitiveType type, Color color, string? name = null)
    {
        var go = Create(type, name);
        go.GetComponent<MeshRenderer>()!.material.color = color;
        return go;
    }
}
