using Vantaworks;

namespace Parrivo;

/// <summary>
/// Hears every enemy that leaves the level while it is in play (the last one included), through the
/// game manager of the scene it started in; the knock-out score and ranking build on it.
/// </summary>
public abstract class Behaviour_PRV_KnockOutListener : Behaviour
{
    private GameManager? _subscribed;

    /// <summary>What the warning says when the scene has no game manager.</summary>
    protected abstract string withoutManager { get; }

    /// <summary>An enemy left while the game was in play.</summary>
    protected abstract void OnKnockOut(GameManager gm, Transform enemy);

    public override void Start()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive())
        {
            Log.Warning($"{withoutManager} '{name}' found no game manager; knock-outs count for nothing.");
            return;
        }
        _subscribed = gm;
        gm.OnEnemyRemoved += Heard;
    }

    public override void OnDestroy()
    {
        var gm = _subscribed;
        _subscribed = null;
        if (gm is not null) gm.OnEnemyRemoved -= Heard;
    }

    private void Heard(Transform enemy)
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        // The knock-out that empties the arena counts too, even when the win it brings was heard first.
        var winning = gm.gameState == GameState.Win && gm.enemiesTransform.Count == 0;
        if (gm.gameState == GameState.Play || winning) OnKnockOut(gm, enemy);
    }
}
