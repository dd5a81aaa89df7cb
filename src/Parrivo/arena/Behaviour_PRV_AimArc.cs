using Vantaworks;

namespace Parrivo;

/// <summary>
/// The aim arc of a shooter power-up: keeps the parabola aimed at the opponent the shooter will
/// hit, and shows its line only while there is one.
/// </summary>
public class Behaviour_PRV_AimArc : Behaviour
{
    [SerializeField] private Behaviour_PRV_CharacterShooter? _shooter;
    [SerializeField] private Behaviour_ProjectileParabola? _parabola;
    [SerializeField] private LineRenderer? _line;

    public override void Update()
    {
        if (!_shooter.IsAlive() || !_parabola.IsAlive()) return;
        var target = _shooter.closestEnemy;
        if (!target.IsAlive()) target = null;
        _parabola.SetTarget(target);
        if (_line.IsAlive() && _line.enabled != (target is not null)) _line.enabled = target is not null;
    }
}
