namespace Vantaworks.Platform;

/// <summary>
/// Walks its object along paths to a destination at up to <see cref="maxSpeed"/>. It asks the
/// path-finding system for a new path every <see cref="repathRate"/> seconds and whenever the
/// destination moves by a node or more. It drives the object's physics body when it has one
/// (horizontal velocity only, eased by <c>_acceleration</c>, so gravity and knock-backs still act),
/// else its capsule mover, else the transform, and faces where it goes. Disabled, arrived or
/// without a destination it stops dead.
/// </summary>
public class PathAgent : Behaviour, IDebugOverlaySource
{
    private static readonly Color PathColor = new(1f, 0.85f, 0.1f, 1f);
    private const float WaypointRadius = 0.15f;
    // Room kept for a path's points, at most this many (a path has at most one per node of its graph).
    private const int MaxReservedPoints = 256;

    [SerializeField] private float _maxSpeed = 3f;
    [SerializeField] private float _acceleration = 30f;
    [SerializeField] private float _endReachedDistance = 0.2f;
    [SerializeField] private float _repathRate = 0.5f;
    [SerializeField] private float _rotationSpeed = 720f;
    [SerializeField] private PathFinder? _pathFinder;

    private readonly List<Vector3> _path = new();
    private int _waypoint;
    private bool _hasDestination;
    private Vector3 _destination;
    private Vector3 _pathDestination;
    private bool _pathComplete;
    private double _nextRepath;
    private bool _reached;
    private bool _stopPending;
    private Vector3 _velocity;
    private Vector3 _lastPosition;
    private bool _measured;
    private bool _warnedNoFinder;
    private float _fallSpeed;
    private Rigidbody? _body;
    private CharacterController? _mover;

    public float maxSpeed
    {
        get => _maxSpeed;
        set => _maxSpeed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Distance from the destination at which the agent counts as there and stops.</summary>
    public float endReachedDistance
    {
        get => _endReachedDistance;
        set => _endReachedDistance = MathF.Max(0f, value);
    }

    public float repathRate
    {
        get => _repathRate;
        set => _repathRate = value;
    }

    /// <summary>How fast the object really moved over the last step, measured from its positions.</summary>
    public Vector3 velocity => _velocity;

    public bool hasDestination => _hasDestination;

    public Vector3 destination => _destination;

    /// <summary>Within <see cref="endReachedDistance"/> of the destination (across the ground).</summary>
    public bool reachedDestination => _hasDestination && _reached;

    /// <summary>Whether the current path ends at the destination's own node (false: the nearest reachable node).</summary>
    public bool pathComplete => _pathComplete;

    /// <summary>The current path's points, start node first.</summary>
    public IReadOnlyList<Vector3> path => _path;

    public PathFinder? pathFinder
    {
        get => _pathFinder.IsAlive() ? _pathFinder : PathFinder.active;
        set => _pathFinder = value;
    }

    /// <summary>Heads for <paramref name="point"/>; a move of a node or more searches again at once.</summary>
    public void SetDestination(Vector3 point)
    {
        if (!PhysicsMath.IsFinite(point)) return;
        if (!_hasDestination) _nextRepath = 0;
        _hasDestination = true;
        _destination = point;
        var g = pathFinder?.GraphAt(point);
        var node = g?.nodeSize ?? 1f;
        if (Flat(point - _pathDestination).LengthSquared() >= node * node) _nextRepath = 0;
    }

    /// <summary>Forgets the destination and stops.</summary>
    public void ClearDestination()
    {
        if (!_hasDestination) return;
        _hasDestination = false;
        _path.Clear();
        _reached = false;
        _stopPending = true;
        StopNow();
    }

    /// <summary>Searches a path to the destination now.</summary>
    public void SearchPath()
    {
        _nextRepath = Time.timeAsDouble + MathF.Max(0.05f, _repathRate);
        _path.Clear();
        _waypoint = 0;
        if (!_hasDestination) return;
        _pathDestination = _destination;
        var finder = pathFinder;
        if (finder is null)
        {
            // Without a path-finding system the agent still goes, in a straight line.
            if (!_warnedNoFinder) Log.Warning($"Path agent '{name}' finds no path-finding system in the scene; it walks straight to its destination.");
            _warnedNoFinder = true;
            _path.Add(transform.position);
            _path.Add(_destination);
            _pathComplete = true;
        }
        else if (!finder.FindPath(transform.position, _destination, _path, out _pathComplete))
        {
            _pathComplete = false;
            _path.Clear();
        }
        // The start node is where we already are.
        _waypoint = _path.Count > 1 ? 1 : 0;
    }

    public override void OnEnable()
    {
        _body = GetComponent<Rigidbody>();
        _mover = GetComponent<CharacterController>();
        _measured = false;
        _nextRepath = 0;
        DebugOverlay.Register(this);
    }

    // Once every object of the scene is awake, so the path-finding system is known.
    public override void Start() => ReservePath();

    /// <summary>Room for the longest path the finder's graphs can give, made as the agent starts rather than grown while it walks.</summary>
    private void ReservePath()
    {
        var finder = pathFinder;
        if (finder is null) return;
        var most = 2L;
        var graphs = finder.graphs;
        for (var i = 0; i < graphs.Count; i++)
        {
            if (graphs[i] is { } g) most = Math.Max(most, (long)g.width * g.depth);
        }
        _path.EnsureCapacity((int)Math.Min(most, MaxReservedPoints));
    }

    public override void OnDisable()
    {
        DebugOverlay.Unregister(this);
        _path.Clear();
        StopNow();
        _velocity = Vector3.Zero;
    }

    public override void Update()
    {
        if (_hasDestination && Time.timeAsDouble >= _nextRepath) SearchPath();
        if (UsesBody()) return;
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        var desired = Desired(dt);
        var t = transform;
        if (_mover.IsAlive() && _mover.enabled)
        {
            _fallSpeed = _mover.isGrounded ? 0f : _fallSpeed + Physics.gravity.Y * dt;
            _mover.Move(new Vector3(desired.X * dt, _fallSpeed * dt, desired.Z * dt));
        }
        else
        {
            t.position += desired * dt;
        }
        Face(desired, dt);
        Measure(dt);
    }

    public override void FixedUpdate()
    {
        if (!UsesBody()) return;
        var dt = Time.fixedDeltaTime;
        var body = _body!;
        var desired = Desired(dt);
        var v = body.velocity;
        var horizontal = new Vector3(v.X, 0f, v.Z);
        if (_stopPending)
        {
            horizontal = Vector3.Zero;
            _stopPending = false;
        }
        else if (_hasDestination && !_reached)
        {
            horizontal = Vector3.MoveTowards(horizontal, desired, _acceleration * dt);
        }
        body.velocity = new Vector3(horizontal.X, v.Y, horizontal.Z);
        Face(desired, dt);
        Measure(dt);
    }

    private bool UsesBody() => _body.IsAlive() && !_body.isKinematic;

    /// <summary>This step's wanted ground velocity along the path; zero when arrived or without a path.</summary>
    private Vector3 Desired(float dt)
    {
        if (!_hasDestination) return Vector3.Zero;
        var here = transform.position;
        var toEnd = Flat(_destination - here);
        if (toEnd.Length() <= _endReachedDistance)
        {
            if (!_reached)
            {
                _reached = true;
                _stopPending = true;
                StopNow();
            }
            return Vector3.Zero;
        }
        _reached = false;
        if (_path.Count == 0) return Vector3.Zero;
        // Past waypoints that are close enough; the last one is the destination (or the nearest reachable node).
        while (_waypoint < _path.Count - 1 && Flat(_path[_waypoint] - here).Length() < WaypointRadius) _waypoint++;
        // The last leg of a complete path follows the destination as it moves, between searches.
        var last = _waypoint == _path.Count - 1;
        var to = Flat((last && _pathComplete ? _destination : _path[_waypoint]) - here);
        var distance = to.Length();
        if (distance < 1e-4f) return Vector3.Zero;
        // Never past the last point within one step, so arrival does not overshoot.
        var speed = last ? MathF.Min(_maxSpeed, distance / MathF.Max(dt, 1e-4f)) : _maxSpeed;
        return to / distance * speed;
    }

    private void StopNow()
    {
        if (_body.IsAlive() && !_body.isKinematic)
        {
            var v = _body.velocity;
            _body.velocity = new Vector3(0f, v.Y, 0f);
            _stopPending = false;
        }
        _velocity = Vector3.Zero;
    }

    private void Face(Vector3 desired, float dt)
    {
        if (desired.LengthSquared() < 1e-6f || _rotationSpeed <= 0f) return;
        var t = transform;
        t.rotation = Quaternion.RotateTowards(t.rotation, Quaternion.LookRotation(Vector3.Normalize(desired)), _rotationSpeed * dt);
    }

    private void Measure(float dt)
    {
        var p = transform.position;
        _velocity = _measured && dt > 0f ? (p - _lastPosition) / dt : Vector3.Zero;
        _lastPosition = p;
        _measured = true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public void DrawOverlay()
    {
        if (_path.Count == 0) return;
        var lift = new Vector3(0f, 0.08f, 0f);
        var from = transform.position + lift;
        for (var i = _waypoint; i < _path.Count; i++)
        {
            var to = _path[i] + lift;
            DebugOverlay.AddLine(from, to, PathColor);
            DebugOverlay.AddSphere(to, 0.09f, PathColor, true);
            from = to;
        }
    }
}
