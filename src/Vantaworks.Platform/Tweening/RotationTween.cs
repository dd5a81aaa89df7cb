namespace Vantaworks.Platform;

/// <summary>Turns a transform the shortest way to a rotation, or to face a point seen from where it stands when the tween starts.</summary>
internal sealed class RotationTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly bool _lookAt;
    private Vector3 _lookPoint;
    private readonly Vector3 _up;
    private Quaternion _to;
    private Quaternion _from;

    public RotationTween(Transform transform, Quaternion to, bool local, float duration)
        : base(duration, transform)
    {
        _transform = transform;
        _to = Quaternion.Normalize(to);
        _local = local;
        _up = Vector3.UnitY;
    }

    public RotationTween(Transform transform, Vector3 lookPoint, Vector3 up, float duration)
        : base(duration, transform)
    {
        _transform = transform;
        _lookAt = true;
        _lookPoint = lookPoint;
        _up = up;
    }

    internal bool isLookAt => _lookAt;

    /// <summary>The point to face from the next start on.</summary>
    internal void LookAt(Vector3 point) => _lookPoint = point;

    private protected override void OnStart()
    {
        _from = _local ? _transform.localRotation : _transform.rotation;
        if (!_lookAt) return;
        var towards = _lookPoint - _transform.position;
        // Standing on the point: nothing to face, keep the rotation.
        _to = towards.LengthSquared() < 1e-12f ? _from : Quaternion.LookRotation(towards, _up);
    }

    private protected override void Apply(float eased)
    {
        var q = TweenMath.Slerp(_from, _to, eased);
        if (_local) _transform.localRotation = q;
        else _transform.rotation = q;
    }
}
