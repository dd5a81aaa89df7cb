namespace Vantaworks;

/// <summary>A competitor of the scene's ranking: joins it when it starts and reports its score as it grows.</summary>
public class Behaviour_IO_Ranking : Behaviour
{
    [SerializeField] private int _myScore;

    public int myScore => _myScore;

    public override void Start()
    {
        var manager = Manager_Ranking.instance;
        if (!manager.IsAlive())
        {
            Log.Warning($"Behaviour_IO_Ranking '{name}': the scene has no ranking manager; it does not compete.");
            return;
        }
        manager.AddCompetitor(transform);
        // Spread the first sorts of many competitors over a second.
        var me = transform;
        this.DoDelayed(Random.Range(0f, 1f), () =>
        {
            var m = Manager_Ranking.instance;
            if (m.IsAlive() && me.IsAlive()) m.UpdateCompetitorScore(me, _myScore);
        }, false);
    }

    public void AddScores(int score)
    {
        _myScore += score;
        var manager = Manager_Ranking.instance;
        if (manager.IsAlive()) manager.UpdateCompetitorScore(transform, _myScore);
    }
}
