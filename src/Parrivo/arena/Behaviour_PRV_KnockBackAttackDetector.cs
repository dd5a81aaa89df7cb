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
