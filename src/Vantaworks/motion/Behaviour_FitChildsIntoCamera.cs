using System.Collections;

namespace Vantaworks;

/// <summary>
/// Widens the camera's field of view a degree a frame until every object below this one is in view
/// (narrow windows), then keeps checking ten times a second. It never narrows back.
/// </summary>
public class Behaviour_FitChildsIntoCamera : Behaviour
{
    public const float MaxFieldOfView = 120f;

    private const float CheckPeriod = 0.1f;
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    [SerializeField] private ZoomOutMode _mode = ZoomOutMode.FOV;
    [SerializeField] private float _border;
    [SerializeField] private Camera? _camera;
    [SerializeField] private VirtualCamera? _vCam;

    private Coroutine? _zoomRoutine;
    private readonly List<Transform> _childs = new();
    private bool _warnedLimit;
    private bool _started;

    public bool isZooming => _zoomRoutine is not null;

    public override void Start() => TryToZoomOut();

    public override void OnDisable()
    {
        CancelInvoke();
        _zoomRoutine = null;
    }

    public override void OnEnable()
    {
        // Back from being switched off: the check chain stopped with it.
        if (_started) TryToZoomOut();
    }

    private void TryToZoomOut()
    {
        _started = true;
        if (!_camera.IsAlive()) _camera = Camera.main;
        var cam = _camera;
        if (cam is null || !isActiveAndEnabled) return;
        var outside = AnyChildOutside(cam);
        if (outside && CurrentFieldOfView(cam) + 1f <= MaxFieldOfView)
        {
            _zoomRoutine = StartCoroutine(ZoomOut());
            if (_zoomRoutine is not null) return;
        }
        else if (outside && !_warnedLimit)
        {
            _warnedLimit = true;
            Log.Warning($"Behaviour_FitChildsIntoCamera '{name}': still not everything is in view at {MaxFieldOfView}°; the field of view stays there.");
        }
        _zoomRoutine = null;
        Invoke(nameof(TryToZoomOut), CheckPeriod);
    }

    private IEnumerator ZoomOut()
    {
        CancelInvoke();
        if (_mode == ZoomOutMode.FOV)
        {
            if (_vCam.IsAlive()) _vCam.fieldOfView = MathF.Min(MaxFieldOfView, _vCam.fieldOfView + 1f);
            else if (_camera.IsAlive()) _camera.fieldOfView = MathF.Min(MaxFieldOfView, _camera.fieldOfView + 1f);
        }
        yield return EndOfFrame;
        TryToZoomOut();
    }

    private float CurrentFieldOfView(Camera cam) => _vCam.IsAlive() ? _vCam.fieldOfView : cam.fieldOfView;

    // Outside is past either edge by more than the border; the camera used is the one the lens drives.
    private bool AnyChildOutside(Camera cam)
    {
        _childs.Clear();
        Collect(transform, _childs);
        var fov = cam.fieldOfView;
        if (_vCam.IsAlive()) cam.fieldOfView = _vCam.fieldOfView;
        var outside = false;
        for (var i = 0; i < _childs.Count && !outside; i++)
        {
            var v = cam.WorldToViewportPoint(_childs[i].position);
            outside = v.X < -_border || v.X > 1f + _border || v.Y < -_border || v.Y > 1f + _border;
        }
        cam.fieldOfView = fov;
        return outside;
    }

    private static void Collect(Transform parent, List<Transform> into)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            into.Add(child);
            Collect(child, into);
        }
    }
}
