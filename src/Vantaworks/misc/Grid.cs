namespace Vantaworks;

/// <summary>
/// A width × height lattice of cells <c>cellSize</c> apart from <c>origin</c>, read on the
/// horizontal x-z plane (<see cref="GetWorldPositionZ"/>) or the vertical x-y plane (<see cref="GetWorldPositionY"/>).
/// </summary>
public class Grid<T>
{
    private readonly int _width;
    private readonly int _height;
    private readonly float _cellSize;
    private readonly Vector3 _origin;
    private readonly T[,] _gridArray;

    public Grid(int width, int height, float cellSize, Vector3 origin)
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

    public Vector3 GetWorldPositionZ(int x, int y) => _origin + new Vector3(x * _cellSize, 0f, y * _cellSize);

    public Vector3 GetWorldPositionY(int x, int y) => _origin + new Vector3(x * _cellSize, y * _cellSize, 0f);
}
