namespace Vantaworks.Platform;

/// <summary>The built-in meshes. Sizes: cube 1, sphere diameter 1, capsule and cylinder 1 wide and 2 tall, cone 1 wide and 1 tall, plane 10 × 10 facing up, quad 1 × 1 facing −Z.</summary>
public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
    Cone = 6,
}
