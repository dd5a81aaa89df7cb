using Vantaworks;

namespace Parrivo;

/// <summary>
/// Ranking points for knock-outs: when an enemy leaves the level in play, the competitor standing
/// closest to where it fell (the one that most likely put it out) scores.
/// </summary>
public class Behaviour_PRV_KnockOutRanking : Behaviour
{
    [SerializeField] private int _scorePerKnockOut = 1;

    private GameManager? _subscribed;

    public override void Start()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive())
        {
            Log.Warning($"Knock-out ranking '{name}' found no game manager; knock-outs rank nobody.");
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
        var manager = Manager_Ranking.instance;
        if (!gm.IsAlive() || gm.gameState != GameState.Play || !manager.IsAlive() || !enemy.IsAlive()) return;
        var fellAt = enemy.position;
        Behaviour_IO_Ranking? closest = null;
        var best = float.MaxValue;
        var ranking = manager.ranking;
        for (var i = 0; i < ranking.Count; i++)
        {
            var t = ranking[i].competitorTransform;
            if (!t.IsAlive() || ReferenceEquals(t, enemy) || !t.gameObject.activeInHierarchy) continue;
            if (!IsStanding(gm, t)) continue;
            var competitor = t.GetComponent<Behaviour_IO_Ranking>();
            if (competitor is null) continue;
            var d = (t.position - fellAt).sqrMagnitude;
            if (d >= best) continue;
            best = d;
            closest = competitor;
        }
        closest?.AddScores(_scorePerKnockOut);
    }

    // Knocked-out enemies stay in the ranking but no longer score.
    private static bool IsStanding(GameManager gm, Transform t) =>
        ReferenceEquals(t, gm.playerTransform) || gm.enemiesTransform.Contains(t);
}
