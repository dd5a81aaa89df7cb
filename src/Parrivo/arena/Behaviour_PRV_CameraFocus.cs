namespace Parrivo;

/// <summary>
/// Keeps its object at a point between a fixed anchor (the arena's centre) and a moving target (the
/// hero), for a follow camera to track: the view leans towards the hero without losing the arena.
/// </summary>
public class Behaviour_PRV_CameraFocus : Behaviour
{
    [SerializeField] private Transform? _target;
    [SerializeField] private Transform? _anchor;
    [SerializeField] private float _weight = 0.35f;

    /// <summary>How far from the anchor towards the target the point sits: 0 the anchor, 1 the target.</summary>
    public float weight
    {
        get => _weight;
        set => _weight = float.IsFinite(value) ? Mathf.Clamp01(value) : _weight;
    }

    public override void Awake() => Follow();

    public override void Update() => Follow();

    private void Follow()
    {
        var anchor = _anchor.IsAlive() ? _anchor.position : transform.position;
        if (!_target.IsAlive())
        {
            transform.position = anchor;
            return;
        }
        // Only across the ground: a target knocked high or falling into the sea does not tip the view.
        var target = _target.position;
        target.Y = anchor.Y;
        transform.position = Vector3.Lerp(anchor, target, Mathf.Clamp01(_weight));
    }
}
