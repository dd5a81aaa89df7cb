using Vantaworks;

namespace Parrivo;

/// <summary>
/// The arena's referee: wins the level once the last enemy leaves the registry while a player is
/// still registered, and holds the flag that keeps at most one mystery box under way.
/// </summary>
public class Manager_PRV_LevelManager : Behaviour
{
    /// <summary>The level manager in use: the first live one.</summary>
    public static Manager_PRV_LevelManager? instance;

    /// <summary>True while no mystery box is under way; cannons and boxes read and write it directly.</summary>
    public bool _canSpawnMysteryBox = true;

    private bool _removed;
    private GameManager? _subscribed;

    public override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            _removed = true;
            Destroy(this);
            return;
        }
        instance = this;
    }

    public override void Start()
    {
        if (_removed) return;
        var gm = GameManager.instance;
        if (!gm.IsAlive())
        {
            Log.Error($"Level manager '{name}' found no game manager; the level cannot be won.");
            return;
        }
        _subscribed = gm;
        gm.OnEnemyRemoved += CheckGameState;
    }

    public override void OnDisable()
    {
        var gm = _subscribed;
        if (gm is null) return;
        _subscribed = null;
        gm.OnEnemyRemoved -= CheckGameState;
    }

    private void CheckGameState(Transform enemyRemoved)
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        if (gm.enemiesTransform.Count == 0 && gm.playerTransform.IsAlive()) gm.WinGame();
    }
}
