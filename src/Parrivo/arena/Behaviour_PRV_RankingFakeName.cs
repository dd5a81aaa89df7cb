using Vantaworks;

namespace Parrivo;

/// <summary>
/// Names a competitor's ranking row once it has joined the ranking: a fake name for an enemy, or
/// <c>_fixedName</c> when set (the hero, whose root is not at the top of the level).
/// </summary>
public class Behaviour_PRV_RankingFakeName : Behaviour_FakeNameGenerator
{
    [SerializeField] private string _fixedName = "";

    public override void Start()
    {
        LoadDefaultNames();
        // Enemies spawned in one tick would share a clock seed and a name: seed from the game's random.
        rnd = new System.Random(Random.Range(0, int.MaxValue));
        // The competitor joins in its own start: name the entry a frame later.
        this.DoOnNextFrame(Rename);
    }

    private void Rename()
    {
        var manager = Manager_Ranking.instance;
        var entry = manager.IsAlive() ? manager.FindEntry(transform) : null;
        if (entry is null)
        {
            Log.Warning($"Ranking fake name '{name}': not in the ranking; the row keeps its name.");
            return;
        }
        var fake = _fixedName.Length > 0 ? _fixedName : UnusedRandomName(manager!, entry);
        if (fake.Length > 0) entry.ChangeName(fake);
    }

    // Two rows with one name read as a fault: draw again while another competitor has it.
    private const int NameDraws = 12;

    private string UnusedRandomName(Manager_Ranking manager, RankingEntry own)
    {
        var fake = GetRandomName();
        for (var draw = 1; draw < NameDraws && IsTaken(manager, own, fake); draw++) fake = GetRandomName();
        return fake;
    }

    private static bool IsTaken(Manager_Ranking manager, RankingEntry own, string name)
    {
        var ranking = manager.ranking;
        for (var i = 0; i < ranking.Count; i++)
        {
            if (!ReferenceEquals(ranking[i], own) && ranking[i].competitorName == name) return true;
        }
        return false;
    }
}
