namespace Parrivo;

/// <summary>
/// Takes a beaten character out of the arena, bound to its death: its colliders stop counting, it
/// hops up spinning and shrinking, then its object is destroyed.
/// </summary>
public class Behaviour_PRV_KnockOut : Behaviour
{
    [SerializeField] private float _duration = 0.6f;
    [SerializeField] private float _hopHeight = 1.5f;

    private readonly List<Collider> _colliders = new();
    private readonly Action _remove;
    private bool _knockedOut;

    public Behaviour_PRV_KnockOut() => _remove = Remove;

    public bool knockedOut => _knockedOut;

    public void KnockOut()
    {
        if (_knockedOut) return;
        _knockedOut = true;
        gameObject.GetComponentsInChildren(true, _colliders);
        for (var i = 0; i < _colliders.Count; i++) _colliders[i].enabled = false;
        _colliders.Clear();
        var t = transform;
        t.TweenPosition(t.position + new Vector3(0f, _hopHeight, 0f), _duration);
        t.TweenRotation(t.eulerAngles + new Vector3(0f, 180f, 0f), _duration);
        t.TweenScale(Vector3.Zero, _duration).SetEase(Ease.InBack).OnComplete(_remove);
    }

    private void Remove()
    {
        if (this.IsAlive()) Destroy(gameObject);
    }
}
