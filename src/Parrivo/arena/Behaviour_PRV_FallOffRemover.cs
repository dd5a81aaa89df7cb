namespace Parrivo;

/// <summary>
/// Removes its object once it has fallen below <see cref="minHeight"/> (off the arena, into the
/// water), raising <see cref="onFallOff"/> first so the scene can react.
/// </summary>
public class Behaviour_PRV_FallOffRemover : Behaviour
{
    [SerializeField] private float _minHeight = -3f;
    [SerializeField] private SceneEvent _onFallOff = new();

    private bool _fallen;

    public float minHeight => _minHeight;

    public SceneEvent onFallOff => _onFallOff;

    public override void OnEnable() => _fallen = false;

    public override void Update()
    {
        if (_fallen || transform.position.Y >= _minHeight) return;
        _fallen = true;
        _onFallOff.Invoke();
        Destroy(gameObject);
    }
}
