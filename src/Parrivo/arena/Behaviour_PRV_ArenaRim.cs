namespace Parrivo;

/// <summary>
/// The arena's rim as the walking hero meets it: the hero's body is held inside a square around the
/// arena's centre, so walking never carries it into the sea. A knock-back (see
/// <see cref="Behaviour_PRV_HitReaction"/>) is not held, and once the hero is off the floor's edge
/// nothing pulls it back.
/// </summary>
public class Behaviour_PRV_ArenaRim : Behaviour
{
    private const float SnapMargin = 0.25f;

    [SerializeField] private Transform? _center;
    [SerializeField] private Vector2 _halfSize = new(4.45f, 4.45f);
    [SerializeField] private Behaviour_PRV_HitReaction? _hitReaction;

    private Rigidbody? _body;

    public Vector2 halfSize => _halfSize;

    public override void Awake() => _body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        if (_hitReaction.IsAlive() && _hitReaction.isKnockedBack) return;
        var body = _body;
        if (!body.IsAlive()) return;
        var center = _center.IsAlive() ? _center.position : Vector3.Zero;
        var p = body.position;
        // Thrown past the rim: the hero is going into the sea, walking does not save it.
        if (p.Y < center.Y - 0.5f) return;
        var v = body.velocity;
        var held = Hold(ref p.X, ref v.X, center.X, _halfSize.X) | Hold(ref p.Z, ref v.Z, center.Z, _halfSize.Y);
        if (!held) return;
        body.position = p;
        body.velocity = v;
    }

    // Keeps one axis inside center ± half: outward speed is dropped, and a step's overshoot goes back
    // to the edge. A hero that landed further out (after a knock-back) is not snapped in, only stopped.
    private static bool Hold(ref float position, ref float speed, float center, float half)
    {
        var offset = position - center;
        if (MathF.Abs(offset) <= half) return false;
        var side = MathF.Sign(offset);
        if (speed * side > 0f) speed = 0f;
        if (MathF.Abs(offset) <= half + SnapMargin) position = center + side * half;
        return true;
    }
}
