using Vantaworks;

namespace Parrivo;

/// <summary>
/// Ranking points for knock-outs: when an enemy leaves the level in play, the competitor standing
/// closest to where it fell (the one that most likely put it out) scores. Every knock-out of the
/// level counts as 100 %, so the rows' percentages are shares of the level's enemies.
/// </summary>
public class Behaviour_PRV_KnockOutRanking : Behaviour_PRV_KnockOutListener
{
    [SerializeField] private int _scorePerKnockOut = 1;
    // The level whose enemy count sets the score to win; the level above this object when empty.
    [SerializeField] private Behaviour_PRV_LevelSetup? _level;

    protected override string withoutManager => "Knock-out ranking";

    public override void Start()
    {
        base.Start();
        if (!_level.IsAlive()) _level = GetComponentInParent<Behaviour_PRV_LevelSetup>();
        var manager = Manager_Ranking.instance;
        if (!_level.IsAlive() || !manager.IsAlive()) return;
        var toWin = _level.enemiesInPlay * _scorePerKnockOut;
        if (toWin > 0) manager.SetNumberToWin(toWin);
        else Log.Warning($"Knock-out ranking '{name}': the level has no enemies to knock out; the ranking keeps {manager.numberToWin} to win.");
    }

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
