namespace Vantaworks.Platform;

/// <summary>
/// A flat lattice of square nodes laid over the scene, scanned from its colliders: a node is
/// walkable when a ray down meets the floor mask and nothing on the obstacle mask overlaps it.
/// Paths are A* over the eight neighbours (a diagonal only when both orthogonal neighbours are
/// walkable), octile costs, fixed tie-breaks, then string-pulled. Every search reuses the graph's
/// own buffers, so finding a path allocates nothing once the graph is built.
/// </summary>
public sealed class GridGraph
{
    private const float Sqrt2 = 1.41421356f;
    private const int MaxOverlaps = 32;

    [SerializeField] private int _width = 10;
    [SerializeField] private int _depth = 10;
    [SerializeField] private float _nodeSize = 1f;
    [SerializeField] private Vector3 _center;
    [SerializeField] private LayerMask _floorMask = LayerMask.everything;
    [SerializeField] private LayerMask _obstacleMask = Physics.DefaultRaycastLayers;
    // The floor ray starts this far above the centre and reaches as far below it.
    [SerializeField] private float _rayHeight = 10f;
    // The obstacle test is a sphere of this radius at this height above the floor.
    [SerializeField] private float _obstacleRadius = 0.4f;
    [SerializeField] private float _obstacleHeight = 0.5f;

    private bool[] _walkable = [];
    private float[] _nodeY = [];
    // Search state, stamped per search instead of cleared.
    private float[] _g = [];
    private float[] _f = [];
    private float[] _h = [];
    private int[] _parent = [];
    private int[] _stamp = [];
    private bool[] _closed = [];
    private int[] _heap = [];
    private int[] _heapIndex = [];
    private int _heapCount;
    private int _searchStamp;
    private readonly List<int> _nodePath = new();
    private readonly Collider[] _overlaps = new Collider[MaxOverlaps];
    private bool _scanned;

    public GridGraph()
    {
    }

    public GridGraph(int width, int depth, float nodeSize, Vector3 center)
    {
        _width = width;
        _depth = depth;
        _nodeSize = nodeSize;
        _center = center;
    }

    /// <summary>Nodes along x.</summary>
    public int width => _width;

    /// <summary>Nodes along z.</summary>
    public int depth => _depth;

    public float nodeSize => _nodeSize;

    public Vector3 center => _center;

    public LayerMask floorMask
    {
        get => _floorMask;
        set => _floorMask = value;
    }

    public LayerMask obstacleMask
    {
        get => _obstacleMask;
        set => _obstacleMask = value;
    }

    /// <summary>Whether the graph has nodes to search (scanned, or set by hand).</summary>
    public bool scanned => _scanned;

    /// <summary>Nodes in the graph (width × depth), 0 while the settings are unusable.</summary>
    public int nodeCount => _walkable.Length;

    /// <summary>Builds every node from the scene: floor under it, no obstacle on it.</summary>
    public void Scan()
    {
        if (!EnsureNodes()) return;
        Physics.SyncTransforms();
        var top = _center.Y + _rayHeight;
        for (var z = 0; z < _depth; z++)
        {
            for (var x = 0; x < _width; x++)
            {
                var i = z * _width + x;
                var p = NodeXZ(x, z);
                var walkable = false;
                var y = _center.Y;
                if (Physics.Raycast(new Vector3(p.X, top, p.Z), new Vector3(0f, -1f, 0f), out var hit, _rayHeight * 2f, _floorMask, QueryTriggerInteraction.Ignore))
                {
                    y = hit.point.Y;
                    walkable = !Blocked(new Vector3(p.X, y + _obstacleHeight, p.Z));
                }
                _walkable[i] = walkable;
                _nodeY[i] = y;
            }
        }
        _scanned = true;
    }

    // Triggers and moving bodies (characters, projectiles, pickups) never block a node.
    private bool Blocked(Vector3 point)
    {
        var count = Physics.OverlapSphereNonAlloc(point, _obstacleRadius, _overlaps, _obstacleMask, QueryTriggerInteraction.Ignore);
        var blocked = false;
        for (var i = 0; i < count; i++)
        {
            var c = _overlaps[i];
            _overlaps[i] = null!;
            if (blocked || c is null || c.isTrigger || c is CharacterController) continue;
            var body = c.attachedRigidbody;
            if (body is not null && !body.isKinematic) continue;
            blocked = true;
        }
        return blocked;
    }

    /// <summary>Makes every node walkable (or not) at the centre's height, without looking at the scene.</summary>
    public void Fill(bool walkable)
    {
        if (!EnsureNodes()) return;
        Array.Fill(_walkable, walkable);
        Array.Fill(_nodeY, _center.Y);
        _scanned = true;
    }

    /// <summary>Sets one node by hand (a tool or a test that builds a graph without colliders).</summary>
    public void SetWalkable(int x, int z, bool walkable)
    {
        if (!_scanned) Fill(true);
        if (!InBounds(x, z)) return;
        _walkable[z * _width + x] = walkable;
    }

    public bool IsWalkable(int x, int z) => _scanned && InBounds(x, z) && _walkable[z * _width + x];

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < _width && z < _depth;

    /// <summary>The world position of a node: its centre on the floor found by the scan.</summary>
    public Vector3 NodePosition(int x, int z)
    {
        var p = NodeXZ(x, z);
        p.Y = _scanned && InBounds(x, z) ? _nodeY[z * _width + x] : _center.Y;
        return p;
    }

    /// <summary>The node whose cell holds <paramref name="point"/>, clamped to the graph.</summary>
    public (int x, int z) NodeAt(Vector3 point)
    {
        var (fx, fz) = ToNodeSpace(point);
        return (Math.Clamp((int)MathF.Round(fx), 0, Math.Max(0, _width - 1)), Math.Clamp((int)MathF.Round(fz), 0, Math.Max(0, _depth - 1)));
    }

    /// <summary>
    /// The walkable node nearest <paramref name="point"/> across the ground (ties: the lower index),
    /// searched ring by ring outward from its cell; false when no node is walkable.
    /// </summary>
    public bool TryGetNearestWalkable(Vector3 point, out int x, out int z)
    {
        x = z = -1;
        if (!_scanned || _walkable.Length == 0) return false;
        var (fx, fz) = ToNodeSpace(point);
        var qx = Math.Clamp(fx, 0f, _width - 1);
        var qz = Math.Clamp(fz, 0f, _depth - 1);
        // Outside the graph every node is at least as far as the clamped point, plus the ring's reach.
        var outside2 = (fx - qx) * (fx - qx) + (fz - qz) * (fz - qz);
        var (cx, cz) = NodeAt(point);
        var best = -1;
        var bestD2 = float.MaxValue;
        var maxRing = Math.Max(_width, _depth);
        for (var r = 0; r <= maxRing; r++)
        {
            if (best >= 0)
            {
                var reach = MathF.Max(0f, r - 0.5f);
                if (outside2 + reach * reach > bestD2) break;
            }
            for (var dz = -r; dz <= r; dz++)
            {
                var nz = cz + dz;
                if (nz < 0 || nz >= _depth) continue;
                // Only the ring's edge: full rows at the top and bottom, two cells elsewhere.
                var step = dz == -r || dz == r ? 1 : Math.Max(1, 2 * r);
                for (var dx = -r; dx <= r; dx += step)
                {
                    var nx = cx + dx;
                    if (nx < 0 || nx >= _width) continue;
                    var i = nz * _width + nx;
                    if (!_walkable[i]) continue;
                    var d2 = (nx - fx) * (nx - fx) + (nz - fz) * (nz - fz);
                    if (d2 < bestD2 || (d2 == bestD2 && i < best))
                    {
                        bestD2 = d2;
                        best = i;
                    }
                }
            }
        }
        if (best < 0) return false;
        x = best % _width;
        z = best / _width;
        return true;
    }

    /// <summary>
    /// Writes a string-pulled path from <paramref name="start"/> to <paramref name="goal"/> into
    /// <paramref name="path"/> (cleared first): the start node, every corner, and the goal itself
    /// when its node is reached. Start and goal snap to their nearest walkable nodes; a goal that
    /// cannot be reached gives the path to the reachable node nearest it, with
    /// <paramref name="complete"/> false (true: the goal's snapped node was reached). Returns false only when there is no walkable start.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> path, out bool complete)
    {
        path.Clear();
        complete = false;
        if (!TryGetNearestWalkable(start, out var sx, out var sz)) return false;
        if (!TryGetNearestWalkable(goal, out var gx, out var gz))
        {
            path.Add(NodePosition(sx, sz));
            return true;
        }
        var end = Search(sz * _width + sx, gz * _width + gx, goal);
        complete = end == gz * _width + gx;
        _nodePath.Clear();
        for (var n = end; n >= 0; n = _parent[n]) _nodePath.Add(n);
        _nodePath.Reverse();
        Pull(path);
        // The goal's own cell was reached: end on the goal itself rather than its node's centre.
        var (fx, fz) = ToNodeSpace(goal);
        if (complete && (int)MathF.Round(fx) == gx && (int)MathF.Round(fz) == gz && path.Count > 0)
        {
            var last = path[^1];
            path[^1] = new Vector3(goal.X, last.Y, goal.Z);
        }
        return true;
    }

    /// <summary>A* from node <paramref name="s"/> to <paramref name="t"/>; the goal node, or the closed node nearest <paramref name="goalPoint"/> when it cannot be reached.</summary>
    private int Search(int s, int t, Vector3 goalPoint)
    {
        if (++_searchStamp == int.MaxValue)
        {
            Array.Fill(_stamp, 0);
            _searchStamp = 1;
        }
        var (gpx, gpz) = ToNodeSpace(goalPoint);
        var tx = t % _width;
        var tz = t / _width;
        _heapCount = 0;
        Open(s, 0f, Heuristic(s % _width, s / _width, tx, tz), -1);
        var nearest = s;
        var nearestD2 = float.MaxValue;
        while (_heapCount > 0)
        {
            var n = Pop();
            _closed[n] = true;
            if (n == t) return n;
            var nx = n % _width;
            var nz = n / _width;
            var d2 = (nx - gpx) * (nx - gpx) + (nz - gpz) * (nz - gpz);
            if (d2 < nearestD2 || (d2 == nearestD2 && n < nearest))
            {
                nearestD2 = d2;
                nearest = n;
            }
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var mx = nx + dx;
                    var mz = nz + dz;
                    if (!IsWalkable(mx, mz)) continue;
                    // No corner cutting: a diagonal needs both orthogonal neighbours open.
                    if (dx != 0 && dz != 0 && (!IsWalkable(nx + dx, nz) || !IsWalkable(nx, nz + dz))) continue;
                    var m = mz * _width + mx;
                    var g = _g[n] + (dx != 0 && dz != 0 ? Sqrt2 : 1f);
                    if (_stamp[m] == _searchStamp)
                    {
                        if (_closed[m] || g >= _g[m]) continue;
                        _g[m] = g;
                        _f[m] = g + _h[m];
                        _parent[m] = n;
                        Up(_heapIndex[m]);
                    }
                    else
                    {
                        Open(m, g, Heuristic(mx, mz, tx, tz), n);
                    }
                }
            }
        }
        return nearest;
    }

    private static float Heuristic(int x, int z, int tx, int tz)
    {
        var dx = Math.Abs(x - tx);
        var dz = Math.Abs(z - tz);
        return dx + dz + (Sqrt2 - 2f) * Math.Min(dx, dz);
    }

    /// <summary>Keeps the first node, then each node the last kept one cannot see past, then the last.</summary>
    private void Pull(List<Vector3> path)
    {
        var count = _nodePath.Count;
        if (count == 0) return;
        var anchor = 0;
        path.Add(NodePositionOf(_nodePath[0]));
        while (anchor < count - 1)
        {
            var next = anchor + 1;
            for (var j = count - 1; j > anchor + 1; j--)
            {
                if (!LineWalkable(_nodePath[anchor], _nodePath[j])) continue;
                next = j;
                break;
            }
            path.Add(NodePositionOf(_nodePath[next]));
            anchor = next;
        }
    }

    /// <summary>
    /// Whether the straight line between two node centres crosses walkable cells only; where it
    /// passes exactly through a corner, both cells beside the corner must be walkable too.
    /// </summary>
    public bool LineWalkable(int a, int b)
    {
        int x = a % _width, z = a / _width, ex = b % _width, ez = b / _width;
        var dx = ex - x;
        var dz = ez - z;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var adx = Math.Abs(dx);
        var adz = Math.Abs(dz);
        // Integer traversal: compare the crossings of cell borders (at half steps) exactly.
        var errX = adx == 0 ? long.MaxValue : (long)adz; // time to next x border ∝ 1/(2·adx), scaled by 2·adx·adz
        var errZ = adz == 0 ? long.MaxValue : (long)adx;
        var incX = 2L * adz;
        var incZ = 2L * adx;
        var guard = adx + adz + 2;
        while (guard-- > 0)
        {
            if (!IsWalkable(x, z)) return false;
            if (x == ex && z == ez) return true;
            if (errX == errZ)
            {
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                errX += incX;
                errZ += incZ;
            }
            else if (errX < errZ)
            {
                x += stepX;
                errX += incX;
            }
            else
            {
                z += stepZ;
                errZ += incZ;
            }
        }
        return false;
    }

    private Vector3 NodePositionOf(int i) => NodePosition(i % _width, i / _width);

    private Vector3 NodeXZ(int x, int z) =>
        new(_center.X + (x - (_width - 1) * 0.5f) * _nodeSize, _center.Y, _center.Z + (z - (_depth - 1) * 0.5f) * _nodeSize);

    private (float x, float z) ToNodeSpace(Vector3 p)
    {
        var size = _nodeSize > 0f ? _nodeSize : 1f;
        return ((p.X - _center.X) / size + (_width - 1) * 0.5f, (p.Z - _center.Z) / size + (_depth - 1) * 0.5f);
    }

    private bool EnsureNodes()
    {
        if (_width <= 0 || _depth <= 0 || !(_nodeSize > 0f) || (long)_width * _depth > 4_000_000)
        {
            Log.Error($"Grid graph of {_width} × {_depth} nodes of size {_nodeSize} cannot be built; it has no nodes.");
            _walkable = [];
            _scanned = false;
            return false;
        }
        var n = _width * _depth;
        if (_walkable.Length == n) return true;
        _walkable = new bool[n];
        _nodeY = new float[n];
        _g = new float[n];
        _f = new float[n];
        _h = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapIndex = new int[n];
        _searchStamp = 0;
        return true;
    }

    // ---- open set: a binary heap on f, then h, then node index, so equal paths always come out the same ----

    private void Open(int n, float g, float h, int parent)
    {
        _stamp[n] = _searchStamp;
        _closed[n] = false;
        _g[n] = g;
        _h[n] = h;
        _f[n] = g + h;
        _parent[n] = parent;
        _heap[_heapCount] = n;
        _heapIndex[n] = _heapCount;
        _heapCount++;
        Up(_heapCount - 1);
    }

    private bool Before(int a, int b)
    {
        if (_f[a] != _f[b]) return _f[a] < _f[b];
        if (_h[a] != _h[b]) return _h[a] < _h[b];
        return a < b;
    }

    private void Up(int i)
    {
        var n = _heap[i];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (!Before(n, _heap[p])) break;
            _heap[i] = _heap[p];
            _heapIndex[_heap[i]] = i;
            i = p;
        }
        _heap[i] = n;
        _heapIndex[n] = i;
    }

    private int Pop()
    {
        var top = _heap[0];
        _heapCount--;
        if (_heapCount == 0) return top;
        var n = _heap[_heapCount];
        var i = 0;
        while (true)
        {
            var c = 2 * i + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && Before(_heap[c + 1], _heap[c])) c++;
            if (!Before(_heap[c], n)) break;
            _heap[i] = _heap[c];
            _heapIndex[_heap[i]] = i;
            i = c;
        }
        _heap[i] = n;
        _heapIndex[n] = i;
        return top;
    }
}
