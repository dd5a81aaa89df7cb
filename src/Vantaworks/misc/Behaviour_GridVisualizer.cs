namespace Vantaworks;

/// <summary>
/// A lattice laid out by designers that tells free points from points blocked by the ground
/// layers (one ray per point) and shows both, with the lattice lines, on the debug overlay.
/// </summary>
public class Behaviour_GridVisualizer : Behaviour, IDebugOverlaySource
{
    // Rays start at this fixed height (or depth, on the vertical lattice), whatever the lattice's own.
    private const float RayStart = 100f;
    private const float PointRadius = 0.3f;

    [SerializeField] private int _gridWidth;
    [SerializeField] private int _gridHeight;
    [SerializeField] private float _cellSize;
    [SerializeField] private bool _visualizeInY;
    [SerializeField] private Transform? _gridOrigin;
    [SerializeField] private LayerMask _groundLayer;
    [SerializeField] private Color _lineColor = Color.blue;
    [SerializeField] private Color _availablePositionColor = Color.green;
    [SerializeField] private Color _unavailablePositionColor = Color.red;

    private Grid<Vector3>? _grid;
    private (int width, int height, float cellSize, Vector3 origin) _builtFrom;

    // Reused by the overlay so drawing allocates nothing.
    private readonly List<Vector3> _drawAvailable = new();
    private readonly List<Vector3> _drawUnavailable = new();

    public override void OnEnable() => DebugOverlay.Register(this);

    public override void OnDisable() => DebugOverlay.Unregister(this);

    /// <summary>The points whose ray meets nothing on the ground layers, x outer, y inner.</summary>
    public List<Vector3> GetAvailablePositions()
    {
        var result = new List<Vector3>();
        Classify(result, null);
        return result;
    }

    /// <summary>The points whose ray meets the ground layers, x outer, y inner.</summary>
    public List<Vector3> GetUnavailablePositions()
    {
        var result = new List<Vector3>();
        Classify(null, result);
        return result;
    }

    /// <summary>
    /// Brings the lattice up to the current settings and origin. Without an origin object the
    /// lattice starts at this object.
    /// </summary>
    internal Grid<Vector3> InitializeGrid()
    {
        var origin = _gridOrigin.IsAlive() ? _gridOrigin.position : transform.position;
        var settings = (_gridWidth, _gridHeight, _cellSize, origin);
        // The cells are never written, so a lattice built from the same settings is as good as a new one.
        if (_grid is not null && settings == _builtFrom) return _grid;
        _builtFrom = settings;
        if (_gridWidth < 0 || _gridHeight < 0)
        {
            Log.Error($"Grid visualizer '{name}' has a negative size ({_gridWidth} × {_gridHeight}); it has no points.");
            _grid = new Grid<Vector3>(0, 0, _cellSize, origin);
        }
        else
        {
            _grid = new Grid<Vector3>(_gridWidth, _gridHeight, _cellSize, origin);
        }
        return _grid;
    }

    public void DrawOverlay()
    {
        var grid = InitializeGrid();
        var width = grid.gridArray.GetLength(0);
        var height = grid.gridArray.GetLength(1);
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                // Lines reach one step past the last index on both axes.
                var p = PointOf(grid, x, y);
                DebugOverlay.AddLine(p, PointOf(grid, x, y + 1), _lineColor);
                DebugOverlay.AddLine(p, PointOf(grid, x + 1, y), _lineColor);
            }
        }
        _drawAvailable.Clear();
        _drawUnavailable.Clear();
        Classify(_drawAvailable, _drawUnavailable);
        foreach (var p in _drawAvailable) DebugOverlay.AddSphere(p, PointRadius, _availablePositionColor, true);
        foreach (var p in _drawUnavailable) DebugOverlay.AddSphere(p, PointRadius, _unavailablePositionColor, true);
    }

    private Vector3 PointOf(Grid<Vector3> grid, int x, int y) => _visualizeInY ? grid.GetWorldPositionY(x, y) : grid.GetWorldPositionZ(x, y);

    private void Classify(List<Vector3>? available, List<Vector3>? unavailable)
    {
        var grid = InitializeGrid();
        var width = grid.gridArray.GetLength(0);
        var height = grid.gridArray.GetLength(1);
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var p = PointOf(grid, x, y);
                var blocked = _visualizeInY
                    ? Physics.Raycast(new Vector3(p.X, p.Y, RayStart), Vector3.back, float.PositiveInfinity, _groundLayer)
                    : Physics.Raycast(new Vector3(p.X, RayStart, p.Z), Vector3.down, float.PositiveInfinity, _groundLayer);
                (blocked ? unavailable : available)?.Add(p);
            }
        }
    }
}
