using Vantaworks;

namespace Parrivo;

/// <summary>
/// One edge-of-screen arrow per enemy in play while this object is active (the causeway levels,
/// where the camera follows the hero away from the arena). An enemy that leaves takes its arrow along.
/// </summary>
public class Behaviour_PRV_EnemyArrows : Behaviour
{
    [SerializeField] private View_IndicatorArrow? _arrowTemplate;
    [SerializeField] private Transform? _arrowParent;

    private readonly List<View_IndicatorArrow> _arrows = new();
    private GameManager? _subscribed;

    public IReadOnlyList<View_IndicatorArrow> arrows => _arrows;

    private bool _started;

    // A causeway out from the start switches this on while the level is still waking, before its
    // game manager: then the connection waits for the start step.
    public override void OnEnable()
    {
        if (_started || GameManager.instance.IsAlive()) Connect();
    }

    public override void Start()
    {
        _started = true;
        if (_subscribed is null) Connect();
    }

    private void Connect()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !_arrowTemplate.IsAlive())
        {
            Log.Warning($"Enemy arrows '{name}': need a game manager and an arrow template; no arrows.");
            return;
        }
        _subscribed = gm;
        gm.OnEnemySet += AddArrow;
        gm.OnEnemyRemoved += RemoveArrow;
        var enemies = gm.enemiesTransform;
        for (var i = 0; i < enemies.Count; i++) AddArrow(enemies[i]);
    }

    public override void OnDisable()
    {
        var gm = _subscribed;
        _subscribed = null;
        if (gm is not null)
        {
            gm.OnEnemySet -= AddArrow;
            gm.OnEnemyRemoved -= RemoveArrow;
        }
        for (var i = 0; i < _arrows.Count; i++)
        {
            if (_arrows[i].IsAlive()) Destroy(_arrows[i].gameObject);
        }
        _arrows.Clear();
    }

    private void AddArrow(Transform enemy)
    {
        if (!enemy.IsAlive() || !_arrowTemplate.IsAlive() || Find(enemy) >= 0) return;
        var arrow = Instantiate(_arrowTemplate, _arrowParent.IsAlive() ? _arrowParent : transform);
        arrow.gameObject.SetActive(true);
        arrow.SetTarget(enemy);
        _arrows.Add(arrow);
    }

    private void RemoveArrow(Transform enemy)
    {
        var at = Find(enemy);
        if (at < 0) return;
        if (_arrows[at].IsAlive()) Destroy(_arrows[at].gameObject);
        _arrows.RemoveAt(at);
    }

    private int Find(Transform enemy)
    {
        for (var i = 0; i < _arrows.Count; i++)
        {
            if (_arrows[i].IsAlive() && ReferenceEquals(_arrows[i].TargetTransform, enemy)) return i;
        }
        return -1;
    }
}
