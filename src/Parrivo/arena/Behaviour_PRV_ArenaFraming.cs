namespace Parrivo;

/// <summary>
/// Keeps the whole arena floor in the picture whatever the window's shape: it widens the follow
/// camera's lens from its designed field of view just enough that the floor's four corners (plus a
/// margin) fit, seen from where the follow camera frames the level (not where a drag before play
/// moved the camera, nor the shake). A narrow window or a hero at the edge widens it; it never
/// narrows below the designed view. Its hold (1 by default) fades it out where the camera leaves
/// the arena on purpose (the causeway).
/// </summary>
public class Behaviour_PRV_ArenaFraming : Behaviour
{
    private const float MaxFieldOfView = 110f;

    [SerializeField] private VirtualCamera? _virtualCamera;
    [SerializeField] private Transform? _center;
    [SerializeField] private Vector2 _halfSize = new(5.4f, 5.4f);
    [SerializeField] private float _margin = 0.06f;

    private float _designedFieldOfView;
    private float _hold = 1f;

    /// <summary>How much of the widening applies: 1 frames the whole floor, 0 leaves the designed lens.</summary>
    public float hold
    {
        get => _hold;
        set => _hold = float.IsFinite(value) ? Mathf.Clamp01(value) : _hold;
    }

    public float designedFieldOfView => _designedFieldOfView;

    public override void Awake()
    {
        if (!_virtualCamera.IsAlive()) _virtualCamera = GetComponent<VirtualCamera>();
        if (_virtualCamera.IsAlive()) _designedFieldOfView = _virtualCamera.fieldOfView;
    }

    public override void LateUpdate()
    {
        if (!_virtualCamera.IsAlive()) return;
        var pose = _virtualCamera.transform;
        var framed = FieldOfViewFor(pose.position, pose.rotation, Screen.aspect);
        _virtualCamera.fieldOfView = _designedFieldOfView + (framed - _designedFieldOfView) * _hold;
    }

    /// <summary>The vertical field of view that shows every floor corner from this pose at this aspect, never under the designed one.</summary>
    public float FieldOfViewFor(Vector3 position, Quaternion rotation, float aspect)
    {
        var center = _center.IsAlive() ? _center.position : Vector3.Zero;
        var toCamera = Quaternion.Inverse(rotation);
        var needed = MathF.Tan(_designedFieldOfView * 0.5f * Mathf.Deg2Rad);
        aspect = MathF.Max(0.1f, aspect);
        for (var i = 0; i < 4; i++)
        {
            var corner = center + new Vector3((i & 1) == 0 ? -_halfSize.X : _halfSize.X, 0f, (i & 2) == 0 ? -_halfSize.Y : _halfSize.Y);
            var local = Vector3.Transform(corner - position, toCamera);
            // A corner behind the camera cannot be framed by widening; leave the lens as designed.
            if (local.Z <= 0.1f) continue;
            needed = MathF.Max(needed, MathF.Abs(local.Y) / local.Z);
            needed = MathF.Max(needed, MathF.Abs(local.X) / local.Z / aspect);
        }
        var fov = 2f * MathF.Atan(needed * (1f + _margin)) * Mathf.Rad2Deg;
        return Math.Clamp(MathF.Max(fov, _designedFieldOfView), 1f, MaxFieldOfView);
    }
}
