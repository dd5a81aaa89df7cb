namespace Parrivo;

/// <summary>
/// The melee-stun power-up, on a trigger volume under the character: every opponent that enters it
/// is hit-stunned and pushed away, and the character turns to face it. It switches itself off when
/// the character's attack animation ends.
/// </summary>
public class Behaviour_PRV_MeleeStun : Behaviour_PRV_AttackEffect
{
    [SerializeField] private float _stunTime = 2f;
    [SerializeField] private float _lookToTargetTime = 0.15f;
    [SerializeField] private float _impactForce = 4f;
    [SerializeField] private Behaviour_PRV_StunController? _characterStunController;

    private Tween? _look;

    public float stunTime => _stunTime;

    public float impactForce => _impactForce;

    /// <summary>A level's own punch: how long its victim stays helpless (never below 0).</summary>
    public void SetStunTime(float seconds) => _stunTime = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : _stunTime;

    /// <summary>A level's own punch: how hard it throws its victim (never below 0).</summary>
    public void SetImpactForce(float force) => _impactForce = float.IsFinite(force) ? MathF.Max(0f, force) : _impactForce;

    protected override void OnBuilt()
    {
        // The turn to the victim is made ahead and stopped, so the first hit in play makes no garbage.
        if (_look is null && _characterStunController.IsAlive()) _look = _characterStunController.transform.ReadyLookAt(_lookToTargetTime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var victim = other.gameObject.GetComponent<Behaviour_PRV_StunController>();
        if (victim is null || !victim.IsAlive() || ReferenceEquals(victim, _characterStunController)) return;
        var from = (animController?.transform ?? transform).position;
        var to = victim.transform.position;
        // Standing on the very spot gives no direction: no push, never NaN.
        victim.ReceiveDamage(_stunTime, (to - from).normalized * _impactForce);
        // The character turns to each victim with the same tween, played again.
        if (_characterStunController.IsAlive()) _characterStunController.transform.TweenLookAt(to, _lookToTargetTime, ref _look);
        RaiseCharacterAttack();
    }
}
