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
    private SearchNode[] _nodes = [];
    private int[] _heap = [];
    private int _heapCount;
    private int _searchStamp;
    private readonly List<int> _nodePath = new();
    private readonly List<int> _corners = new();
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
        for (var n = end; n >= 0; n = _nodes[n].parent) _nodePath.Add(n);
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
            for (var i = 0; i < _nodes.Length; i++) _nodes[i].stamp = 0;
            _searchStamp = 1;
        }
        var (gpx, gpz) = ToNodeSpace(goalPoint);
        var tx = t % _width;
        var tz = t / _width;
        _heapCount = 0;
        Open(s, 0f, Heuristic(s % _width, s / _width, tx, tz), -1);
        var nearest = s;
        var nearestD2 = float.MaxValue;
        var walkable = _walkable;
        var w = _width;
        var d = _depth;
        while (_heapCount > 0)
        {
            var n = Pop();
            _nodes[n].closed = true;
            if (n == t) return n;
            var nx = n % _width;
            var nz = n / _width;
            var d2 = (nx - gpx) * (nx - gpx) + (nz - gpz) * (nz - gpz);
            if (d2 < nearestD2 || (d2 == nearestD2 && n < nearest))
            {
                nearestD2 = d2;
                nearest = n;
            }
            // Orthogonal neighbours first; a diagonal needs both of its orthogonal neighbours open (no corner cutting).
            var left = nx > 0 && walkable[n - 1];
            var right = nx < w - 1 && walkable[n + 1];
            var down = nz > 0 && walkable[n - w];
            var up = nz < d - 1 && walkable[n + w];
            var g0 = _nodes[n].g;
            if (left) Relax(n - 1, nx - 1, nz, g0 + 1f, n, tx, tz);
            if (right) Relax(n + 1, nx + 1, nz, g0 + 1f, n, tx, tz);
            if (down) Relax(n - w, nx, nz - 1, g0 + 1f, n, tx, tz);
            if (up) Relax(n + w, nx, nz + 1, g0 + 1f, n, tx, tz);
            if (left && down && walkable[n - w - 1]) Relax(n - w - 1, nx - 1, nz - 1, g0 + Sqrt2, n, tx, tz);
            if (right && down && walkable[n - w + 1]) Relax(n - w + 1, nx + 1, nz - 1, g0 + Sqrt2, n, tx, tz);
            if (left && up && walkable[n + w - 1]) Relax(n + w - 1, nx - 1, nz + 1, g0 + Sqrt2, n, tx, tz);
            if (right && up && walkable[n + w + 1]) Relax(n + w + 1, nx + 1, nz + 1, g0 + Sqrt2, n, tx, tz);
        }
        return nearest;
    }

    private void Relax(int m, int mx, int mz, float g, int parent, int tx, int tz)
    {
        ref var node = ref _nodes[m];
        if (node.stamp != _searchStamp)
        {
            Open(m, g, Heuristic(mx, mz, tx, tz), parent);
            return;
        }
        if (node.closed || g >= node.g) return;
        node.g = g;
        node.f = g + node.h;
        node.parent = parent;
        Up(node.heapIndex);
    }

    private static float Heuristic(int x, int z, int tx, int tz)
    {
        var dx = Math.Abs(x - tx);
        var dz = Math.Abs(z - tz);
        return dx + dz + (Sqrt2 - 2f) * Math.Min(dx, dz);
    }

    /// <summary>
    /// Keeps the first node, then each node past which the last kept one cannot see, then the last;
    /// a second pass drops any corner that its two neighbours see past.
    /// </summary>
    private void Pull(List<Vector3> path)
    {
        var nodes = _nodePath;
        var count = nodes.Count;
        if (count == 0) return;
        _corners.Clear();
        _corners.Add(nodes[0]);
        var anchor = 0;
        for (var j = 2; j < count; j++)
        {
            if (LineWalkable(nodes[anchor], nodes[j])) continue;
            anchor = j - 1;
            _corners.Add(nodes[anchor]);
        }
        if (count > 1) _corners.Add(nodes[count - 1]);
        for (var i = 1; i < _corners.Count - 1;)
        {
            if (LineWalkable(_corners[i - 1], _corners[i + 1])) _corners.RemoveAt(i);
            else i++;
        }
        for (var i = 0; i < _corners.Count; i++) path.Add(NodePositionOf(_corners[i]));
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
        _nodes = new SearchNode[n];
        _heap = new int[n];
        _searchStamp = 0;
        // A path visits each node at most once: its lists never grow during a search.
        _nodePath.EnsureCapacity(n);
        _corners.EnsureCapacity(n);
        return true;
    }

    // ---- open set: a binary heap on f, then h, then node index, so equal paths always come out the same ----

    private void Open(int n, float g, float h, int parent)
    {
        ref var node = ref _nodes[n];
        node.stamp = _searchStamp;
        node.closed = false;
        node.g = g;
        node.h = h;
        node.f = g + h;
        node.parent = parent;
        _heap[_heapCount] = n;
        node.heapIndex = _heapCount;
        _heapCount++;
        Up(_heapCount - 1);
    }

    private bool Before(int a, int b)
    {
        ref var na = ref _nodes[a];
        ref var nb = ref _nodes[b];
        if (na.f != nb.f) return na.f < nb.f;
        if (na.h != nb.h) return na.h < nb.h;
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
            _nodes[_heap[i]].heapIndex = i;
            i = p;
        }
        _heap[i] = n;
        _nodes[n].heapIndex = i;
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
            _nodes[_heap[i]].heapIndex = i;
            i = c;
        }
        _heap[i] = n;
        _nodes[n].heapIndex = i;
        return top;
    }

    /// <summary>One node's search state, kept together so a search touches one cache line per node.</summary>
    private struct SearchNode
    {
        public float g;
        public float f;
        public float h;
        public int parent;
        public int stamp;
        public int heapIndex;
        public bool closed;
    }
}
