namespace Vantaworks;

/// <summary>
/// Gives every rigid body with a collider in a sphere around the object one impulse of
/// direction × force when <see cref="AddExplosion"/> is called (usually bound to a scene event).
/// The push does not fall off with distance and the direction is not normalised.
/// </summary>
public class Behaviour_Explosion : Behaviour, IDebugOverlaySource
{
    [SerializeField] private float _force;
    [SerializeField] private Vector3 _direction;
    [SerializeField] private float _radius;
    [SerializeField] private LayerMask _layer;
    [SerializeField] private bool _randomX;
    [SerializeField] private bool _randomY;
    [SerializeField] private bool _randomZ;
    [SerializeField] private bool _drawRadius;
    [SerializeField] private Color _editorDrawColor = Color.red;

    public override void OnEnable() => DebugOverlay.Register(this);

    public override void OnDisable() => DebugOverlay.Unregister(this);

    public void AddExplosion()
    {
        var direction = _direction;
        if (_randomX) direction.X = Random.Range(-1f, 1f);
        if (_randomY) direction.Y = Random.Range(-1f, 1f);
        if (_randomZ) direction.Z = Random.Range(-1f, 1f);
        Explode(direction);
    }

    /// <summary>A body with several colliders in the sphere is pushed once per collider.</summary>
    internal void Explode(Vector3 direction)
    {
        var impulse = direction * _force;
        foreach (var collider in Physics.OverlapSphere(transform.position, _radius, _layer))
        {
            var body = collider.attachedRigidbody;
            if (body.IsAlive()) body.AddForce(impulse, ForceMode.Impulse);
        }
    }

    public void DrawOverlay()
    {
        if (_drawRadius) DebugOverlay.AddSphere(transform.position, _radius, _editorDrawColor, false);
    }
}
