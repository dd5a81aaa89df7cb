using Vantaworks;

namespace Parrivo;

/// <summary>
/// A character's one entry to its animation: the game's parameters, the victory animation of the
/// player's character, and the end of every attack animation passed on as its own event.
/// </summary>
public class Behaviour_PRV_CharacterAnimationController : Behaviour
{
    [SerializeField] private bool _isPlayer;
    [SerializeField] private Animator? _animator;
    [SerializeField] private List<AnimBehaviour_PRV_Attack> _animAttacks = new();
    [SerializeField] private SceneEvent _onAttackAnimEnded = new();

    private readonly int _winId = Animator.StringToHash("Win");
    private readonly int _stunId = Animator.StringToHash("Stun");
    private readonly int _freezeId = Animator.StringToHash("Frozen");
    private readonly int _slowId = Animator.StringToHash("Slow");
    private readonly int _pushId = Animator.StringToHash("Push");
    private readonly int _kickId = Animator.StringToHash("Kick");
    private readonly int _punchId = Animator.StringToHash("Punch");

    // Made once: a method group subscribed or unsubscribed makes a delegate each time.
    private readonly GameManager.OnWinDelegate _onWin;
    private readonly AnimBehaviour_PRV_Attack.OnAttackAnimEndedDelegate _attackEnded;
    private GameManager? _subscribedManager;
    private bool _subscribedHooks;

    public Behaviour_PRV_CharacterAnimationController()
    {
        _onWin = OnWin;
        _attackEnded = AttackEnded;
    }

    public SceneEvent onAttackAnimEnded => _onAttackAnimEnded;

    public Animator? animator => _animator;

    public override void Awake()
    {
        _animator = GetComponentInChildren<Animator>();
        _animAttacks.Clear();
        if (_animator.IsAlive()) _animAttacks.AddRange(_animator!.GetBehaviours<AnimBehaviour_PRV_Attack>());
    }

    // Wired whenever enabled, so a character switched off and on again still hears the win and its attacks.
    public override void OnEnable() => Subscribe();

    public override void Start() => Subscribe();

    public override void OnDisable()
    {
        if (_subscribedManager.IsAlive()) _subscribedManager!.OnWin -= _onWin;
        _subscribedManager = null;
        if (_subscribedHooks)
        {
            foreach (var a in _animAttacks) a._onAttackAnimEnded -= _attackEnded;
        }
        _subscribedHooks = false;
    }

    private void Subscribe()
    {
        // The manager may wake after this character: Start tries again.
        if (_subscribedManager is null && GameManager.instance.IsAlive())
        {
            _subscribedManager = GameManager.instance;
            _subscribedManager!.OnWin += _onWin;
        }
        if (!_subscribedHooks)
        {
            _subscribedHooks = true;
            foreach (var a in _animAttacks) a._onAttackAnimEnded += _attackEnded;
        }
    }

    private void OnWin()
    {
        if (_isPlayer && _animator.IsAlive()) _animator!.SetTrigger(_winId);
    }

    private void AttackEnded() => _onAttackAnimEnded.Invoke();

    public void TriggerKickAnim() => Trigger(_kickId);

    public void TriggerPunchAnim() => Trigger(_punchId);

    public void EnableUpLayer(string boolId)
    {
        if (!_animator.IsAlive()) return;
        _animator!.SetLayerWeight(1, 1f);
        _animator.SetBool(boolId, true);
    }

    public void DisableUpLayer(string boolId)
    {
        if (!_animator.IsAlive()) return;
        _animator!.SetLayerWeight(1, 0f);
        _animator.SetBool(boolId, false);
    }

    public void SetStunAnim(bool status) => SetBool(_stunId, status);

    public void SetFreezeAnim(bool status) => SetBool(_freezeId, status);

    public void SetPushAnim(bool status) => SetBool(_pushId, status);

    public void SetSlowAnim(bool status) => SetBool(_slowId, status);

    private void Trigger(int id)
    {
        if (_animator.IsAlive()) _animator!.SetTrigger(id);
    }

    private void SetBool(int id, bool value)
    {
        if (_animator.IsAlive()) _animator!.SetBool(id, value);
    }
}
