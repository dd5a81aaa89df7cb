namespace Parrivo;

/// <summary>On each rag-doll part: tells a kick box whose stun state and rag doll the part belongs to.</summary>
public class Behaviour_PRV_RagdollColliderKnockBackDetection : Behaviour
{
    [SerializeField] private Behaviour_PRV_StunController? _stunController;
    [SerializeField] private Behaviour_PRV_RagdollKnockBack? _ragdollKnockBack;

    public Behaviour_PRV_StunController? stunController => _stunController;

    public Behaviour_PRV_RagdollKnockBack? ragdollKnockBack => _ragdollKnockBack;
}
