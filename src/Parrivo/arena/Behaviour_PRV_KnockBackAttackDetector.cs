namespace Parrivo;

/// <summary>
/// The kick, a trigger volume on the character: every part of a helpless opponent's rag doll that
/// enters it is kicked away, and a transformed opponent is sent flying as a whole.
/// </summary>
public class Behaviour_PRV_KnockBackAttackDetector : Behaviour
{
    [SerializeField] private float _powerAttack = 30f;
    [SerializeField] private Behaviour_PRV_CharacterAnimationController? _characterAnimationController;
    [SerializeField] private Behaviour_PRV_RagdollKnockBack? _ragdollKnockBack;
    [SerializeField] private Behaviour_PRV_Agent? _agent;

    public float powerAttack => _powerAttack;

    /// <summary>A level's own kick strength (never below 0).</summary>
    public void SetPowerAttack(float power) => _powerAttack = float.IsFinite(power) ? MathF.Max(0f, power) : _powerAttack;

    private Collider? _volume;

    public override void Start() => _volume = GetComponent<Collider>();

    /// <summary>
    /// The volume is switched on only while some character can be kicked: a hit box carried by a
    /// walking character is moved and tested by physics each step. A doll's parts come in with the
    /// throw, so both meet in the same step as they would have with the volume on.
    /// </summary>
    public override void FixedUpdate()
    {
        if (!_volume.IsAlive()) return;
        var wanted = Behaviour_PRV_StunController.anyVulnerable;
        if (_volume.enabled != wanted) _volume.enabled = wanted;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var part = other.gameObject.GetComponent<Behaviour_PRV_RagdollColliderKnockBackDetection>();
        if (part is null || !part.IsAlive()) return;
        var victim = part.ragdollKnockBack;
        var stun = part.stunController;
        if (!victim.IsAlive() || ReferenceEquals(victim, _ragdollKnockBack)) return;
        if (!stun.IsAlive() || !stun.vulnerable) return;
        if (_characterAnimationController.IsAlive()) _characterAnimationController.TriggerKickAnim();
        var from = _characterAnimationController.IsAlive() ? _characterAnimationController.transform.position : transform.position;
        // A part on the kicker's very spot gives no direction: no push, never NaN.
        var d = (other.transform.position - from).normalized;
        if (stun.isTranformation)
        {
            if (_agent.IsAlive()) _agent.SetDestination(null);
            victim.KnockBackTransformation(d);
        }
        else
        {
            victim.KnockBack(d * _powerAttack);
        }
    }
}
