namespace Vantaworks.Platform;

/// <summary>Draws one of the built-in meshes with a material, lit by the scene's light.</summary>
public class MeshRenderer : Renderer
{
    [SerializeField] private PrimitiveType _mesh = PrimitiveType.Cube;

    public PrimitiveType mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    public override Bounds localBounds => PrimitiveBounds.Of(_mesh);
}
