namespace Vantaworks;

/// <summary>
/// The ballistic arc from a start point to a target under the world's gravity, recomputed every
/// frame as a few points (optionally cut at the first obstacle) and optionally drawn with a line.
/// </summary>
public class Behaviour_ProjectileParabola : Behaviour
{
    [SerializeField] private Transform? _target;
    [SerializeField] private Transform? _startPoint;
    [SerializeField] private int _parabolaResolution = 3;
    [SerializeField] private bool _useFixedTime;
    [SerializeField] private float _flightTime = 1f;
    [SerializeField] private float _parabolaDivider = 10f;
    [SerializeField] private bool _StopOnCollision;
    [SerializeField] private bool _useLineRenderer;
    [SerializeField] private LineRenderer? _lineRenderer;

    // Made with room for the usual arc (start, a few samples, a hit, the target): an aim that first
    // shows in play, switched on with a power-up, does not grow it then.
    private readonly List<Vector3> _trajectory = new(32);

    public Transform? target => _target.IsAlive() ? _target : null;

    public Transform? startPoint => _startPoint.IsAlive() ? _startPoint : null;

    public IReadOnlyList<Vector3> trajectory => _trajectory;

    public void SetTarget(Transform? newTarget) => _target = newTarget;

    public void SetStartPoint(Transform? newStartPoint) => _startPoint = newStartPoint;

    public override void Update() => UpdateParabola();

    private void UpdateParabola()
    {
        var start = startPoint;
        if (start is null || target is null) return;
        CalculateParabola(InitialVelocity(), start.position);
    }

    private Vector3 InitialVelocity() => CalculateVelocty(_target!.position, _startPoint!.position, FlightTime());

    private float FlightTime() => _useFixedTime ? _flightTime : ShootForce();

    private float ShootForce() => Vector3.Distance(_target!.position, _startPoint!.position) / _parabolaDivider;

    private static float Gravity => MathF.Abs(Physics.gravity.Y);

    private static Vector3 CalculateVelocty(Vector3 target, Vector3 origin, float time)
    {
        var h = new Vector3(target.X - origin.X, 0f, target.Z - origin.Z);
        var length = h.Length();
        var n = length > 0f ? h / length : Vector3.Zero;
        var g = Gravity;
        return new Vector3(length / time * n.X, (target.Y - origin.Y) / time + 0.5f * g * time, length / time * n.Z);
    }

    private static Vector3 CalculatePosInTime(Vector3 initialVelocity, float time, Vector3 startPoint)
    {
        var g = Gravity;
        return new Vector3(
            startPoint.X + initialVelocity.X * time,
            startPoint.Y + initialVelocity.Y * time - 0.5f * g * time * time,
            startPoint.Z + initialVelocity.Z * time);
    }

    private void CalculateParabola(Vector3 initialVelocity, Vector3 startPoint)
    {
        var n = _parabolaResolution;
        _trajectory.Clear();
        _trajectory.Add(startPoint);
        // No flight time (start on the target, or a zero time or divider) has no arc to sample: start and target only.
        var flightTime = FlightTime();
        var sample = float.IsFinite(flightTime) && flightTime > 0f && IsFinite(initialVelocity);
        for (var i = 1; sample && i < n; i++)
        {
            var t = (float)i / n * FlightTime();
            var p = CalculatePosInTime(initialVelocity, t, startPoint);
            // Walls cut the arc; trigger volumes (shields, pick-up zones, detectors) do not.
            if (_StopOnCollision)
            {
                var from = _trajectory[^1];
                var delta = p - from;
                var distance = delta.Length();
                if (distance > 0f && Physics.Raycast(from, delta / distance, out var hit, distance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                {
                    _trajectory.Add(hit.point);
                    break;
                }
            }
            _trajectory.Add(p);
        }
        if (_trajectory.Count >= n || !sample) _trajectory.Add(_target!.position);
        if (_useLineRenderer && _lineRenderer.IsAlive()) _lineRenderer.SetPositions(_trajectory);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
