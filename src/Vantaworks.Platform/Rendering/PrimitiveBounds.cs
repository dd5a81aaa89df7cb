/*
 * Gives each built-in mesh a fixed box centred on its origin, passing full sizes that Bounds
 * halves.
 */
namespace Vantaworks.Platform;

/// <summary>Local bounds of the built-in meshes.</summary>
public static class PrimitiveBounds
{
    /// <summary>
    /// Sphere, cube and cone fall through to the unit box.
    /// </summary>
    public static Bounds Of(PrimitiveType mesh) => mesh switch
    {
        PrimitiveType.Capsule or PrimitiveType.Cylinder => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Plane => new Bounds(Vector3.Zero, new Vector3(10f, 0f, 10f)),
        PrimitiveType.Quad => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        _ => new Bounds(Vector3.Zero, Vector3.One),
    };
}
