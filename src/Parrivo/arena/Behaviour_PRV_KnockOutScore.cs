using Vantaworks;

namespace Parrivo;

/// <summary>Adds to the game's score for every enemy that leaves the level while it is in play.</summary>
public class Behaviour_PRV_KnockOutScore : Behaviour
{
    [SerializeField] private float _scorePerKnockOut = 100f;

    private GameManager? _subscribed;

    public override void Start()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive())
        {
            Log.Warning($"Knock-out score '{name}' found no game manager; knock-outs score nothing.");
            return;
        }
        _subscribed = gm;
        gm.OnEnemyRemoved += Score;
    }

    public override void OnDestroy()
    {
        var gm = _subscribed;
        _subscribed = null;
        if (gm is not null) gm.OnEnemyRemoved -= Score;
    }

    private void Score(Transform enemy)
    {
        var gm = GameManager.instance;
        if (gm.IsAlive() && gm.gameState == GameState.Play) gm.AddScore(_scorePerKnockOut);
    }
}
