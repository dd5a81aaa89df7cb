using Vantaworks;

namespace Parrivo;

/// <summary>
/// A moment of grace after each lost hit point, bound to the life's decrease: contacts cost nothing
/// until it is over. A ball bouncing against a body touches it several times within half a second,
/// and each touch would otherwise take a point; with the grace one ball costs one point. A running
/// shield keeps the life safe on its own, so the grace never switches hits back on under it, nor on
/// a life that has run out.
/// </summary>
public class Behaviour_PRV_HitGrace : Behaviour
{
    [SerializeField] private Behaviour_GenericLife? _life;
    [SerializeField] private Behaviour_PRV_Shield? _shield;
    [SerializeField] private float _graceTime = 1f;

    public float graceTime => _graceTime;

    /// <summary>True from a lost point until the grace is over.</summary>
    public bool inGrace => IsInvoking(nameof(EndGrace));

    public override void Awake()
    {
        if (!_life.IsAlive()) _life = GetComponent<Behaviour_GenericLife>();
    }

    /// <summary>Starts (or restarts) the grace; nothing once the life has run out.</summary>
    public void StartGrace()
    {
        if (!_life.IsAlive() || _life.HP <= 0f || _graceTime <= 0f) return;
        _life.SetLostHPOnCollision(false);
        CancelInvoke(nameof(EndGrace));
        Invoke(nameof(EndGrace), _graceTime);
    }

    private void EndGrace()
    {
        if (!_life.IsAlive() || _life.HP <= 0f) return;
        if (_shield.IsAlive() && _shield.gameObject.activeInHierarchy) return;
        _life.SetLostHPOnCollision(true);
    }
}
