namespace Vantaworks.Platform;

/// <summary>
/// The scene's path-finding system: holds the grid graphs, scans them when the scene starts (or
/// at the first search before that), and answers path requests from the graph under the start.
/// The newest enabled one is <see cref="active"/>, which agents use unless they are given one.
/// The debug overlay shows each graph's walkable and blocked nodes.
/// </summary>
public class PathFinder : Behaviour, IDebugOverlaySource
{
    private static readonly Color WalkableColor = new(0.2f, 0.85f, 0.35f, 0.9f);
    private static readonly Color BlockedColor = new(0.95f, 0.2f, 0.2f, 0.9f);
    private static readonly Color EdgeColor = new(0.2f, 0.55f, 1f, 0.55f);

    [SerializeField] private List<GridGraph> _graphs = new();
    [SerializeField] private bool _scanOnStart = true;

    /// <summary>The path-finding system agents use when they are given none; null when there is none.</summary>
    public static PathFinder? active => _active.IsAlive() ? _active : null;

    private static PathFinder? _active;

    public IReadOnlyList<GridGraph> graphs => _graphs;

    /// <summary>The first graph, or null.</summary>
    public GridGraph? graph => _graphs.Count > 0 ? _graphs[0] : null;

    /// <summary>Adds a graph (built from code); it is searched once scanned or filled.</summary>
    public void AddGraph(GridGraph newGraph)
    {
        if (newGraph is not null && !_graphs.Contains(newGraph)) _graphs.Add(newGraph);
    }

    public override void OnEnable()
    {
        _active = this;
        DebugOverlay.Register(this);
    }

    public override void OnDisable()
    {
        if (ReferenceEquals(_active, this)) _active = null;
        DebugOverlay.Unregister(this);
    }

    public override void Start()
    {
        if (_scanOnStart) Scan();
    }

    /// <summary>Rebuilds every graph from the scene as it is now.</summary>
    public void Scan()
    {
        if (_graphs.Count == 0) Log.Warning($"Path finder '{name}' has no graph to scan.");
        for (var i = 0; i < _graphs.Count; i++) _graphs[i]?.Scan();
    }

    /// <summary>The graph whose area holds <paramref name="point"/>, else the first; scanned before it is returned.</summary>
    public GridGraph? GraphAt(Vector3 point)
    {
        GridGraph? found = null;
        for (var i = 0; i < _graphs.Count; i++)
        {
            var g = _graphs[i];
            if (g is null) continue;
            found ??= g;
            var half = new Vector2(g.width * g.nodeSize * 0.5f, g.depth * g.nodeSize * 0.5f);
            if (MathF.Abs(point.X - g.center.X) <= half.X && MathF.Abs(point.Z - g.center.Z) <= half.Y)
            {
                found = g;
                break;
            }
        }
        if (found is not null && !found.scanned) found.Scan();
        return found;
    }

    /// <summary>A path on the graph under <paramref name="start"/>; see <see cref="GridGraph.FindPath"/>.</summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> path, out bool complete)
    {
        complete = false;
        var g = GraphAt(start);
        if (g is null)
        {
            path.Clear();
            return false;
        }
        return g.FindPath(start, goal, path, out complete);
    }

    public void DrawOverlay()
    {
        for (var i = 0; i < _graphs.Count; i++)
        {
            var g = _graphs[i];
            if (g is null || !g.scanned) continue;
            var r = g.nodeSize * 0.5f;
            for (var z = 0; z < g.depth; z++)
            {
                for (var x = 0; x < g.width; x++)
                {
                    var p = g.NodePosition(x, z) + new Vector3(0f, 0.03f, 0f);
                    if (!g.IsWalkable(x, z))
                    {
                        DebugOverlay.AddLine(p + new Vector3(-r, 0f, -r) * 0.6f, p + new Vector3(r, 0f, r) * 0.6f, BlockedColor);
                        DebugOverlay.AddLine(p + new Vector3(-r, 0f, r) * 0.6f, p + new Vector3(r, 0f, -r) * 0.6f, BlockedColor);
                        continue;
                    }
                    DebugOverlay.AddSphere(p, g.nodeSize * 0.06f, WalkableColor, true);
                    // Links to the right and forward neighbours, so each edge is drawn once.
                    if (g.IsWalkable(x + 1, z)) DebugOverlay.AddLine(p, g.NodePosition(x + 1, z) + new Vector3(0f, 0.03f, 0f), EdgeColor);
                    if (g.IsWalkable(x, z + 1)) DebugOverlay.AddLine(p, g.NodePosition(x, z + 1) + new Vector3(0f, 0.03f, 0f), EdgeColor);
                }
            }
        }
    }
}
