using Vantaworks;

namespace Parrivo;

/// <summary>
/// Ranking points for knock-outs: when an enemy leaves the level in play, the competitor standing
/// closest to where it fell (the one that most likely put it out) scores.
/// </summary>
public class Behaviour_PRV_KnockOutRanking : Behaviour_PRV_KnockOutListener
{
    [SerializeField] private int _scorePerKnockOut = 1;

    protected override string withoutManager => "Knock-out ranking";

    protected override void OnKnockOut(GameManager gm, Transform enemy)
    {
        var manager = Manager_Ranking.instance;
        if (!manager.IsAlive() || !enemy.IsAlive()) return;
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
