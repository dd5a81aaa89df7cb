using Vantaworks;

namespace Parrivo;

/// <summary>
/// The arena's flat lattice of <c>width</c> × <c>height</c> points <c>cellSize</c> apart, from
/// <c>origin</c> along world x (columns) and z (rows), every point at the origin's height.
/// </summary>
public class PRV_Grid<T> : Grid<T>
{
    public PRV_Grid(int width, int height, float cellSize, Vector3 origin)
        : base(width, height, cellSize, origin)
    {
    }

    /// <summary>The world position of lattice point (<paramref name="x"/>, <paramref name="y"/>); indices outside the lattice extend it.</summary>
    public Vector3 GetWorldPosition(int x, int y) => GetWorldPositionZ(x, y);
}
