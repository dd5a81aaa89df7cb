namespace Parrivo;

/// <summary>
/// Removes its object a set time after it is switched on: it shrinks away over
/// <see cref="shrinkTime"/> seconds and is then destroyed, so spent shots do not pile up in the arena.
/// </summary>
public class Behaviour_PRV_Lifetime : Behaviour
{
    [SerializeField] private float _lifeTime = 5f;
    [SerializeField] private float _shrinkTime = 0.3f;

    private readonly Action _remove;

    public Behaviour_PRV_Lifetime() => _remove = Remove;

    public float lifeTime => _lifeTime;

    public float shrinkTime => _shrinkTime;

    public override void OnEnable() => Invoke(nameof(Expire), _lifeTime);

    public override void OnDisable() => CancelInvoke(nameof(Expire));

    private void Expire()
    {
        if (_shrinkTime > 0f) transform.TweenScale(Vector3.Zero, _shrinkTime).SetEase(Ease.InQuad).OnComplete(_remove);
        else Remove();
    }

    private void Remove()
    {
        if (this.IsAlive()) Destroy(gameObject);
    }
}
