namespace Parrivo;

/// <summary>
/// Probes ten times a second straight ahead of the character and reports, edge-triggered, when an
/// opponent comes in front of it and when it has gone, for the push animation.
/// </summary>
public class Behaviour_PRV_PushDetection : Behaviour
{
    [SerializeField] private float _rayDistance = 0.6f;
    [SerializeField] private LayerMask _enemyLayer;
    [SerializeField] private bool _isPushing;
    [SerializeField] private SceneEvent _onDetectEnemy = new();
    [SerializeField] private SceneEvent _onLoseEnemy = new();

    public bool isPushing => _isPushing;

    public SceneEvent onDetectEnemy => _onDetectEnemy;

    public SceneEvent onLoseEnemy => _onLoseEnemy;

    public override void OnEnable() => InvokeRepeating(nameof(TryToPush), 0.1f, 0.1f);

    public override void OnDisable() => CancelInvoke(nameof(TryToPush));

    private void TryToPush()
    {
        var t = transform;
        var hit = Physics.Raycast(t.position, t.forward, _rayDistance, _enemyLayer);
        if (!_isPushing && hit)
        {
            _isPushing = true;
            _onDetectEnemy.Invoke();
        }
        else if (_isPushing && !hit)
        {
            _isPushing = false;
            _onLoseEnemy.Invoke();
        }
    }
}
