using Vantaworks;

namespace Parrivo;

/// <summary>
/// The shield power-up, on its effect object: while switched on it swallows cannon balls, stuns and
/// heavy balls, <c>_shieldHealth</c> hits in all, and the character's life loses no hit points on
/// contact. It stops, switching its object off, when its health runs out.
/// </summary>
public class Behaviour_PRV_Shield : Behaviour
{
    public const string CannonBallTag = "Cannon Ball";

    [SerializeField] private int _shieldHealth = 3;
    [SerializeField] private Behaviour_GenericLife? _characterLife;
    /// <summary>Hits left; the stun controller and the heavy-ball detection lower it directly.</summary>
    public int _currentHealth;
    [SerializeField] private SceneEvent _onEffectStart = new();
    [SerializeField] private SceneEvent _onEffectStop = new();

    public int shieldHealth => _shieldHealth;

    public SceneEvent onEffectStart => _onEffectStart;

    public SceneEvent onEffectStop => _onEffectStop;

    public override void OnEnable()
    {
        _currentHealth = _shieldHealth;
        if (_characterLife.IsAlive()) _characterLife.SetLostHPOnCollision(false);
        _onEffectStart.Invoke();
    }

    public override void OnDisable()
    {
        CancelInvoke();
        StopShield();
    }

    /// <summary>One hit on the shield; at 0 it stops.</summary>
    public void CheckShieldHealth()
    {
        _currentHealth--;
        if (_currentHealth <= 0) StopShield();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(CannonBallTag)) return;
        CheckShieldHealth();
        // The ball vanishes whether or not that was the last hit.
        var body = other.attachedRigidbody;
        if (body.IsAlive()) body.gameObject.SetActive(false);
    }

    private void StopShield()
    {
        if (_characterLife.IsAlive()) _characterLife.SetLostHPOnCollision(true);
        _onEffectStop.Invoke();
        gameObject.SetActive(false);
    }
}
