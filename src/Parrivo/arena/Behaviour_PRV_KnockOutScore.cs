using Vantaworks;

namespace Parrivo;

/// <summary>Adds to the game's score for every enemy that leaves the level while it is in play.</summary>
public class Behaviour_PRV_KnockOutScore : Behaviour_PRV_KnockOutListener
{
    [SerializeField] private float _scorePerKnockOut = 100f;

    protected override string withoutManager => "Knock-out score";

    protected override void OnKnockOut(GameManager gm, Transform enemy) => gm.AddScore(_scorePerKnockOut);
}
