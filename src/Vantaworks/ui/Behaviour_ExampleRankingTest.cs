/*
 * Start instantiates the example competitor, registers each copy with Manager_Ranking and keeps
 * its transform; a delayed GiveScores then scores exactly those transforms. Without a live manager
 * or example, the list stays empty and nothing is scheduled.
 */
namespace Vantaworks;

/// <summary>Fills the ranking with copies of an example competitor and random scores, to try the ranking views out.</summary>
public class Behaviour_ExampleRankingTest : Behaviour
{
    [SerializeField] private int _numberOfCompetitors = 6;
    [SerializeField] private GameObject? _exampleCompetitor;
    [SerializeField] private Transform? _competitorsParent;

    private readonly List<Transform> _exampleCompetitors = new();

    public IReadOnlyList<Transform> exampleCompetitors => _exampleCompetitors;

    public override void Start()
    {
        _exampleCompetitors.Clear();
        var manager = Manager_Ranking.instance;
        if (!manager.IsAlive() || !_exampleCompetitor.IsAlive())
        {
            Log.Warning($"Behaviour_ExampleRankingTest '{name}': needs a ranking manager and an example competitor.");
            return;
        }
        for (var i = 0; i < _numberOfCompetitors; i++)
        {
            var copy = Instantiate(_exampleCompetitor, _competitorsParent);
            // A copy of an inactive example starts inactive too, so it is switched on before it
            // joins.
            copy.SetActive(true);
            manager.AddCompetitor(copy.transform);
            _exampleCompetitors.Add(copy.transform);
        }
        this.DoDelayed(0.1f, GiveScores, false);
    }

    private void GiveScores()
    {
        // Looked up again because the manager can be destroyed during the delay.
        var manager = Manager_Ranking.instance;
        if (!manager.IsAlive()) return;
        // The integer range excludes 100, so scores run from 0 to 99. Each call sorts the whole
        // ranking: six competitors cause six sorts.
        for (var i = 0; i < _exampleCompetitors.Count; i++) manager.UpdateCompetitorScore(_exampleCompetitors[i], Random.Range(0, 100));
    }
}
