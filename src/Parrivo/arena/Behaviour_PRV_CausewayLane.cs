namespace Parrivo;

/// <summary>
/// Opens the hero's rim where the causeway leaves the arena: while the hero stands in the lane
/// that leads onto it, the rim's hold is off, so the hero can walk out along the causeway (and
/// fall off its sides). Anywhere else the rim holds as before.
/// </summary>
public class Behaviour_PRV_CausewayLane : Behaviour
{
    [SerializeField] private Behaviour_PRV_ArenaRim? _rim;
    [SerializeField] private Transform? _center;
    [SerializeField] private float _halfWidth = 0.8f;
    // How far from the arena's centre (towards +Z) the lane begins, a little inside the rim's hold.
    [SerializeField] private float _laneStart = 4.1f;

    public override void FixedUpdate()
    {
        var rim = _rim;
        if (!rim.IsAlive()) return;
        var center = _center.IsAlive() ? _center.position : Vector3.Zero;
        var p = rim.transform.position;
        var inLane = MathF.Abs(p.X - center.X) < _halfWidth && p.Z - center.Z > _laneStart;
        if (rim.enabled == inLane) rim.enabled = !inLane;
    }

    public override void OnDisable()
    {
        if (_rim.IsAlive()) _rim.enabled = true;
    }
}
