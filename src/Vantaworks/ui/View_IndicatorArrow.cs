/*
 * Each Update projects the target to the screen, switches the arrow image by whether the target
 * lies outside the border, then clamps the arrow's position to that border and turns it towards
 * the target. Without a target or camera the arrow stays as it was.
 */
namespace Vantaworks;

/// <summary>An arrow at the edge of the screen pointing at a target while the target is off screen.</summary>
public class View_IndicatorArrow : Behaviour
{
    [SerializeField] private bool _disableWhenTargetOnScreen = true;
    [SerializeField] private float _borderSize = 50f;
    [SerializeField] private Transform? _targetTransform;
    [SerializeField] private SceneEvent _onArrowEnabled = new();
    [SerializeField] private SceneEvent _onArrowDisabled = new();

    private RectTransform? _arrowRectTransform;
    private Image? _arrowImage;
    private Camera? _mainCamera;
    private Vector3 _targetScreePoint;

    /// <summary>
    /// Turns a destroyed target into a real null, so callers can test it with a plain null check.
    /// </summary>
    public Transform? TargetTransform => _targetTransform.IsAlive() ? _targetTransform : null;

    public Vector3 targetScreenPoint => _targetScreePoint;

    public override void Awake()
    {
        _mainCamera = Camera.main;
        _arrowImage = GetComponent<Image>();
        _arrowRectTransform = GetComponent<RectTransform>();
    }

    public void SetTarget(Transform? newTarget) => _targetTransform = newTarget;

    public override void Update()
    {
        var target = TargetTransform;
        if (target is null) return;
        // Looked up again when the cached camera is gone, for example after it was destroyed.
        if (!_mainCamera.IsAlive()) _mainCamera = Camera.main;
        var cam = _mainCamera;
        if (cam is null) return;

        var point = cam.WorldToScreenPoint(target.position);
        _targetScreePoint = point;

        if (_disableWhenTargetOnScreen && _arrowImage is not null)
        {
            var offScreen = IsTargetOffScreen(point);
            // Acts only when the state changes, so each event is raised once per switch and not
            // every frame.
            if (offScreen && !_arrowImage.enabled) EnableArrow();
            else if (!offScreen && _arrowImage.enabled) DisableArrow();
        }

        var border = _borderSize;
        if (point.Z < 0f) point = -point;
        // The inner Max keeps the upper limit from falling below the lower one, where Math.Clamp
        // throws: a width of 80 with border 50 would give 30, and is raised to 50.
        point.X = Math.Clamp(point.X, border, MathF.Max(border, Screen.width - border));
        point.Y = Math.Clamp(point.Y, border, MathF.Max(border, Screen.height - border));
        transform.position = point;

        // Camera space makes the angle follow the view's own right and up. A target to the right
        // (1, 0) gives 0 degrees and one above (0, 1) gives 90, so the unturned arrow must point
        // right.
        var local = cam.transform.InverseTransformPoint(target.position);
        var angle = AngleFor(local.X, local.Y);
        transform.rotation = Quaternion.Euler(0f, 0f, angle);
    }

    /// <summary>The arrow's turn about z, in degrees, for a target at (<paramref name="lx"/>, <paramref name="ly"/>) in camera space.</summary>
    public static float AngleFor(float lx, float ly) => MathF.Atan2(lx, -ly) * (180f / MathF.PI) - 90f;

    // Inclusive at the borders; a target behind the camera is never on screen, wherever it projects.
    internal bool IsTargetOffScreen(Vector3 screenPoint)
    {
        // With a width of 1080 and a border of 50, x = 1030 counts as off screen and 1029 does
        // not.
        var border = _borderSize;
        return screenPoint.Z < 0f
            || screenPoint.X <= border || screenPoint.Y <= border
            || screenPoint.X >= Screen.width - border || screenPoint.Y >= Screen.height - border;
    }

    private void EnableArrow()
    {
        // Update has already checked that the image exists; a new caller must do the same.
        _arrowImage!.enabled = true;
        _onArrowEnabled.Invoke();
    }

    private void DisableArrow()
    {
        _arrowImage!.enabled = false;
        _onArrowDisabled.Invoke();
    }
}
