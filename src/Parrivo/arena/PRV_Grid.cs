namespace Parrivo;

/// <summary>
/// A flat lattice of <c>width</c> × <c>height</c> points <c>cellSize</c> apart, from <c>origin</c>
/// along world x (columns) and z (rows), every point at the origin's height.
/// </summary>
public class PRV_Grid<T>
{
    private readonly int _width;
    private readonly int _height;
    private readonly float _cellSize;
    private readonly Vector3 _origin;
    private readonly T[,] _gridArray;

    public PRV_Grid(int width, int height, float cellSize, Vector3 origin)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        _width = width;
        _height = height;
        _cellSize = cellSize;
        _origin = origin;
        _gridArray = new T[width, height];
    }

    public T[,] gridArray => _gridArray;

    /// <summary>The world position of lattice point (<paramref name="x"/>, <paramref name="y"/>); indices outside the lattice extend it.</summary>
    public Vector3 GetWorldPosition(int x, int y) => new(x * _cellSize + _origin.X, _origin.Y, y * _cellSize + _origin.Z);
}
