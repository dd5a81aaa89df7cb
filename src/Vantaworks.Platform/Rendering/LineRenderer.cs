namespace Vantaworks.Platform;

/// <summary>A line through a list of points, drawn as a ribbon that faces the camera, its width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private List<Vector3> _positions = new();
    [SerializeField] private bool _useWorldSpace = true;
    [SerializeField] private bool _loop;
    [SerializeField] private float _startWidth = 0.1f;
    [SerializeField] private float _endWidth = 0.1f;
    [SerializeField] private Color _startColor = Color.white;
    [SerializeField] private Color _endColor = Color.white;

    // Room for a line drawn afresh in play (an aim's arc) from the start, so setting its points does not grow the list then.
    private const int PointRoom = 32;

    internal override void OnEngineBuilt()
    {
        if (_positions.Capacity < PointRoom) _positions.Capacity = PointRoom;
    }

    /// <summary>How many points the line has; growing it adds points at the origin.</summary>
    public int positionCount
    {
        get => _positions.Count;
        set
        {
            var n = Math.Max(0, value);
            if (n < _positions.Count) _positions.RemoveRange(n, _positions.Count - n);
            while (_positions.Count < n) _positions.Add(Vector3.Zero);
        }
    }

    /// <summary>The points, in world space when <see cref="useWorldSpace"/>, else in the object's space.</summary>
    public IReadOnlyList<Vector3> positions => _positions;

    public bool useWorldSpace
    {
        get => _useWorldSpace;
        set => _useWorldSpace = value;
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    public float startWidth
    {
        get => _startWidth;
        set => _startWidth = MathF.Max(0f, value);
    }

    public float endWidth
    {
        get => _endWidth;
        set => _endWidth = MathF.Max(0f, value);
    }

    public float widthMultiplier
    {
        get => MathF.Max(_startWidth, _endWidth);
        set
        {
            _startWidth = MathF.Max(0f, value);
            _endWidth = MathF.Max(0f, value);
        }
    }

    public Color startColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    public Color endColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    /// <summary>Reads the start colour; writing sets both ends.</summary>
    public override Color color
    {
        get => _startColor;
        set
        {
            _startColor = value;
            _endColor = value;
        }
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index < (uint)_positions.Count) return _positions[index];
        Log.Error($"Line point {index} is out of range on '{name}' (it has {_positions.Count}).");
        return Vector3.Zero;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)_positions.Count)
        {
            _positions[index] = position;
            return;
        }
        Log.Error($"Line point {index} is out of range on '{name}' (it has {_positions.Count}).");
    }

    /// <summary>Replaces every point with these (the count follows).</summary>
    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        _positions.Clear();
        for (var i = 0; i < points.Count; i++) _positions.Add(points[i]);
    }

    /// <summary>The point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = _positions[index];
        return _useWorldSpace ? p : transform.TransformPoint(p);
    }

    public override Bounds bounds => _useWorldSpace ? localBounds : base.bounds;

    public override Bounds localBounds
    {
        get
        {
            if (_positions.Count == 0) return default;
            var b = new Bounds(_positions[0], Vector3.Zero);
            for (var i = 1; i < _positions.Count; i++) b.Encapsulate(_positions[i]);
            return b;
        }
    }
}
