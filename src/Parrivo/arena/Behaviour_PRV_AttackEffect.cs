namespace Parrivo;

/// <summary>
/// An attack power-up on its effect object: it raises its start event when switched on and switches
/// itself off when the character's attack animation ends, raising its stop event.
/// </summary>
public abstract class Behaviour_PRV_AttackEffect : Behaviour
{
    [SerializeField] private Behaviour_PRV_CharacterAnimationController? _animControlleer;
    [SerializeField] private SceneEvent _onEffectStart = new();
    [SerializeField] private SceneEvent _onCharacterAttack = new();
    [SerializeField] private SceneEvent _onEffectStop = new();

    private readonly Action _stopEffect;
    private SceneEvent? _subscribed;

    protected Behaviour_PRV_AttackEffect() => _stopEffect = StopEffect;

    public SceneEvent onEffectStart => _onEffectStart;

    public SceneEvent onCharacterAttack => _onCharacterAttack;

    public SceneEvent onEffectStop => _onEffectStop;

    /// <summary>The character whose attack animation this effect plays, if it is set and alive.</summary>
    protected Behaviour_PRV_CharacterAnimationController? animController => _animControlleer.IsAlive() ? _animControlleer : null;

    public override void OnEnable()
    {
        if (_animControlleer.IsAlive())
        {
            _subscribed = _animControlleer.onAttackAnimEnded;
            _subscribed.AddListener(_stopEffect);
        }
        OnEffectEnabled();
        _onEffectStart.Invoke();
    }

    public override void OnDisable()
    {
        CancelInvoke();
        _subscribed?.RemoveListener(_stopEffect);
        _subscribed = null;
        StopEffect();
    }

    /// <summary>Runs when the effect is switched on, before its start event.</summary>
    protected virtual void OnEffectEnabled()
    {
    }

    protected void RaiseCharacterAttack() => _onCharacterAttack.Invoke();

    private void StopEffect()
    {
        _onEffectStop.Invoke();
        gameObject.SetActive(false);
    }
}
