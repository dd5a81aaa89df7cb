namespace Parrivo;

/// <summary>
/// A character's helpless states — hit stun (a flying rag doll, kickable), freeze and magic
/// transformation (kickable) — one at a time: every new state first ends the running one, and an
/// active shield swallows the state instead, losing one point. Starts and ends are scene events.
/// </summary>
public class Behaviour_PRV_StunController : Behaviour
{
    [SerializeField] private Behaviour_PRV_Shield? _shield;
    [SerializeField] private Behaviour_PRV_RagdollKnockBack? _knockBack;
    [SerializeField] private bool _vulnerable;
    [SerializeField] private bool _isTranformation;
    [SerializeField] private SceneEvent _onAnyStunStart = new();
    [SerializeField] private SceneEvent _onAnyStunEnd = new();
    [SerializeField] private SceneEvent _onHitStunStart = new();
    [SerializeField] private SceneEvent _onHitStunEnd = new();
    [SerializeField] private SceneEvent _onFreezeStart = new();
    [SerializeField] private SceneEvent _onFreezeEnd = new();
    [SerializeField] private SceneEvent _onMagicTransformationStart = new();
    [SerializeField] private SceneEvent _onMagicTransformationEnd = new();

    public bool vulnerable => _vulnerable;

    public bool isTranformation => _isTranformation;

    public Behaviour_PRV_Shield? shield => _shield;

    public Behaviour_PRV_RagdollKnockBack? knockBack => _knockBack;

    public SceneEvent onAnyStunStart => _onAnyStunStart;

    public SceneEvent onAnyStunEnd => _onAnyStunEnd;

    public SceneEvent onHitStunStart => _onHitStunStart;

    public SceneEvent onHitStunEnd => _onHitStunEnd;

    public SceneEvent onFreezeStart => _onFreezeStart;

    public SceneEvent onFreezeEnd => _onFreezeEnd;

    public SceneEvent onMagicTransformationStart => _onMagicTransformationStart;

    public SceneEvent onMagicTransformationEnd => _onMagicTransformationEnd;

    /// <summary>True while a hit stun, a freeze or a transformation runs.</summary>
    public bool helpless => IsInvoking(nameof(LeaveStun));

    /// <summary>Hit stun: thrown as a rag doll along the direction and kickable for <paramref name="stunTime"/> s.</summary>
    public void ReceiveDamage(float stunTime, Vector3 knockBackDirection)
    {
        LeaveStun();
        if (ShieldSwallows()) return;
        if (_knockBack.IsAlive()) _knockBack.KnockBack(knockBackDirection);
        Invoke(nameof(LeaveStun), stunTime);
        _onHitStunStart.Invoke();
        _onAnyStunStart.Invoke();
        _vulnerable = true;
    }

    /// <summary>Frozen in place for <paramref name="freezeTime"/> s; the direction is not used.</summary>
    public void Freeze(float freezeTime, Vector3 knockBackDirection)
    {
        LeaveStun();
        if (ShieldSwallows()) return;
        Invoke(nameof(LeaveStun), freezeTime);
        _onFreezeStart.Invoke();
        _onAnyStunStart.Invoke();
    }

    /// <summary>Turned into something harmless, and kickable, for <paramref name="transformationTime"/> s.</summary>
    public void Transform(float transformationTime)
    {
        LeaveStun();
        if (ShieldSwallows()) return;
        Invoke(nameof(LeaveStun), transformationTime);
        _onMagicTransformationStart.Invoke();
        _onAnyStunStart.Invoke();
        _vulnerable = true;
        _isTranformation = true;
    }

    public override void OnDisable() => LeaveStun();

    // Every end event, whichever state ran (also none): listeners rely on hearing all of them.
    private void LeaveStun()
    {
        _isTranformation = false;
        CancelInvoke();
        _onAnyStunEnd.Invoke();
        _onHitStunEnd.Invoke();
        _onFreezeEnd.Invoke();
        _onMagicTransformationEnd.Invoke();
        _vulnerable = false;
    }

    private bool ShieldSwallows()
    {
        if (!_shield.IsAlive() || !_shield.gameObject.activeInHierarchy) return false;
        _shield.CheckShieldHealth();
        return true;
    }
}
