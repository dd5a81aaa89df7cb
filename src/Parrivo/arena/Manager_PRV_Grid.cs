namespace Parrivo;

/// <summary>
/// The arena grid: sorts its lattice into points with no floor under them (around the arena,
/// where cannons stand) and points over the floor (the playing field). The floor is sampled
/// afresh at every query; the lattice is built once, at wake-up.
/// </summary>
public class Manager_PRV_Grid : Behaviour, IDebugOverlaySource
{
    // Rays start at this fixed world height, whatever the lattice's own height.
    private const float RayHeight = 100f;
    private const float FarAway = 1000000f;
    private static readonly Vector3 OverlayLift = new(0f, 0.05f, 0f);
    private static readonly Color OverlayColor = new(0.3f, 0.9f, 1f, 1f);

    /// <summary>The grid manager in use: the first live one.</summary>
    public static Manager_PRV_Grid? instance;

    [SerializeField] private int _gridWidth;
    [SerializeField] private int _gridHeight;
    [SerializeField] private float _cellSize;
    [SerializeField] private Transform? _gridOrigin;
    [SerializeField] private LayerMask _groundLayer;

    private PRV_Grid<Vector3> _prvGrid = new(0, 0, 0f, Vector3.Zero);
    // The answers, filled afresh at each query (cannons ask at every placement): valid until the next query of the same kind.
    private readonly List<Vector3> _available = new();
    private readonly List<Vector3> _unavailable = new();

    public override void Awake()
    {
        if (instance.IsAlive() && instance != this) Destroy(this);
        else instance = this;

        var origin = transform.position;
        if (_gridOrigin.IsAlive()) origin = _gridOrigin.position;
        else Log.Error($"Arena grid '{name}' has no grid origin; the lattice starts at its own position.");
        if (_gridWidth < 0 || _gridHeight < 0)
        {
            Log.Error($"Arena grid '{name}' has a negative size ({_gridWidth} × {_gridHeight}); it has no points.");
            _prvGrid = new PRV_Grid<Vector3>(0, 0, _cellSize, origin);
            return;
        }
        _prvGrid = new PRV_Grid<Vector3>(_gridWidth, _gridHeight, _cellSize, origin);
        // Room for every point now: the answers grow with the floor's fall, in the middle of play.
        _available.EnsureCapacity(_gridWidth * _gridHeight);
        _unavailable.EnsureCapacity(_gridWidth * _gridHeight);
    }

    /// <summary>The lattice points with no floor under them, column by column, rows ascending.</summary>
    public List<Vector3> GetAvailablePositions() => Classify(available: true, _available);

    /// <summary>The lattice points over the floor, column by column, rows ascending.</summary>
    public List<Vector3> GetUnavailablePositions() => Classify(available: false, _unavailable);

    /// <summary>
    /// The playing-field point nearest to <paramref name="point"/>; the first in walking order
    /// among equals, and the world origin when there is none.
    /// </summary>
    public Vector3 GetClosestUnavailablePoint(Vector3 point)
    {
        var best = Vector3.Zero;
        var bestDistance = FarAway;
        foreach (var u in GetUnavailablePositions())
        {
            var distance = Vector3.Distance(point, u);
            if (bestDistance > distance)
            {
                best = u;
                bestDistance = distance;
            }
        }
        return best;
    }

    public override void OnEnable() => DebugOverlay.Register(this);

    public override void OnDisable() => DebugOverlay.Unregister(this);

    /// <summary>The lattice on the debug overlay: its cells as lines at the lattice's height.</summary>
    public void DrawOverlay()
    {
        var grid = _prvGrid.gridArray;
        var columns = grid.GetLength(0);
        var rows = grid.GetLength(1);
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                var p = _prvGrid.GetWorldPosition(i, j) + OverlayLift;
                if (i + 1 < columns) DebugOverlay.AddLine(p, _prvGrid.GetWorldPosition(i + 1, j) + OverlayLift, OverlayColor);
                if (j + 1 < rows) DebugOverlay.AddLine(p, _prvGrid.GetWorldPosition(i, j + 1) + OverlayLift, OverlayColor);
            }
        }
    }

    private List<Vector3> Classify(bool available, List<Vector3> result)
    {
        result.Clear();
        var grid = _prvGrid.gridArray;
        var columns = grid.GetLength(0);
        var rows = grid.GetLength(1);
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                var p = _prvGrid.GetWorldPosition(i, j);
                var overFloor = Physics.Raycast(new Vector3(p.X, RayHeight, p.Z), Vector3.down, float.PositiveInfinity, _groundLayer);
                if (overFloor != available) result.Add(p);
            }
        }
        return result;
    }
}
