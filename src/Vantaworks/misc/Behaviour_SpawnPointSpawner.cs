namespace Vantaworks;

/// <summary>
/// At its start step places copies of templates on spawn points chosen at random, each point
/// used at most once; copies beyond the points left stand at the world origin.
/// </summary>
public class Behaviour_SpawnPointSpawner : Behaviour
{
    // Kept for scenes that set it: points are always chosen at random.
#pragma warning disable CS0414
    [SerializeField] private bool _spawnInRandomOrder = true;
#pragma warning restore CS0414
    [SerializeField] private List<SpawnableTemplate> _spawnableTemplates = new();
    [SerializeField] private List<Transform?> _spawnPoints = new();

    public override void Start() => SpawnTemplates();

    internal void SpawnTemplates()
    {
        foreach (var entry in _spawnableTemplates)
        {
            if (entry is null) continue;
            var template = entry.template;
            if (!template.IsAlive())
            {
                Log.Error($"Spawner '{name}' has an entry without a template; it spawns nothing.");
                continue;
            }
            var count = entry.spawnTimes == -1 ? _spawnPoints.Count : entry.spawnTimes;
            var parent = entry.parent.IsAlive() ? entry.parent : null;
            for (var i = 0; i < count; i++)
            {
                var copy = Instantiate(template, parent);
                var point = GetSpawnPointRandom();
                copy.transform.position = point.IsAlive() ? point.position : Vector3.Zero;
            }
        }
    }

    /// <summary>Takes a random point out of those left, or none when none is left.</summary>
    internal Transform? GetSpawnPointRandom()
    {
        if (_spawnPoints.Count == 0) return null;
        var index = Random.Range(0, _spawnPoints.Count);
        var point = _spawnPoints[index];
        _spawnPoints.RemoveAt(index);
        return point;
    }
}
