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

    // Characters that may be kickable, in every scene: kick boxes stay switched off while none is.
    private static readonly List<Behaviour_PRV_StunController> s_vulnerable = new();
    private bool _listed;

    public bool vulnerable => _vulnerable;

    /// <summary>Whether any live character anywhere is helpless and kickable.</summary>
    public static bool anyVulnerable
    {
        get
        {
            // Those that recovered, were switched off or went (an engine reset marks all gone) leave the list here.
            for (var i = s_vulnerable.Count - 1; i >= 0; i--)
            {
                var s = s_vulnerable[i];
                if (s.IsAlive() && s._vulnerable && s.isActiveAndEnabled) return true;
                s._listed = false;
                s_vulnerable.RemoveAt(i);
            }
            return false;
        }
    }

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
        SetVulnerable(true);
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
        SetVulnerable(true);
        _isTranformation = true;
    }

    public override void OnEnable() => SetVulnerable(_vulnerable);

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
        SetVulnerable(false);
    }

    private void SetVulnerable(bool value)
    {
        _vulnerable = value;
        if (!value || _listed) return;
        _listed = true;
        s_vulnerable.Add(this);
    }

    private bool ShieldSwallows()
    {
        if (!_shield.IsAlive() || !_shield.gameObject.activeInHierarchy) return false;
        _shield.CheckShieldHealth();
        return true;
    }
}
