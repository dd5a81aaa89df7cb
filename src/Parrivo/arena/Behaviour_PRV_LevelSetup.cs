using Vantaworks;

namespace Parrivo;

/// <summary>
/// What makes one level of the shared level template its own: the spawner's stages, how many of the
/// template's enemies take part, the arena's colours and whether the causeway to the goal flag is
/// out. It sits on the template's root, so it wakes before everything it sets up.
/// </summary>
public class Behaviour_PRV_LevelSetup : Behaviour
{
    [SerializeField] private List<Data_PRV_CannonSpawnStage> _stages = new();
    [SerializeField] private int _enemyCount = 3;
    [SerializeField] private bool _causeway;
    // Seconds of play before the causeway rises out of the sea (0: there from the start).
    [SerializeField] private float _causewayDelay;

    // How the level's enemies fight; a negative value keeps the enemy template's own. The punch and
    // shot weights are their chances among the box power-ups (the shield keeps its own).
    [SerializeField] private int _enemyPunchWeight = -1;
    [SerializeField] private int _enemyShotWeight = -1;
    // The magic hat apart: a pumpkin hero is kicked clean off the arena, so early levels keep it rare.
    [SerializeField] private int _enemyHatWeight = -1;
    [SerializeField] private float _enemyPunchStunTime = -1f;
    [SerializeField] private float _enemyPunchForce = -1f;
    [SerializeField] private float _enemyKickPower = -1f;
    // Hit points each enemy has on top of the template's: sturdier enemies stay longer in the fight.
    [SerializeField] private int _enemyExtraHitPoints;
    // Seconds of play before the cannons may fire the first mystery box: the opening is a plain
    // dodge, so nobody wears a punch before the player has the feel of the arena.
    [SerializeField] private float _firstBoxDelay;

    // The arena variant: a clear colour keeps the template's own.
    [SerializeField] private Color _floorColor = Color.clear;
    [SerializeField] private Color _markingColor = Color.clear;
    [SerializeField] private Color _skirtColor = Color.clear;
    [SerializeField] private Color _seaColor = Color.clear;
    [SerializeField] private Color _seaGlow = Color.clear;
    [SerializeField] private Color _skyColor = Color.clear;

    // The template's parts this sets up.
    [SerializeField] private Behaviour_PRV_CannonSpawner? _spawner;
    [SerializeField] private Transform? _enemies;
    [SerializeField] private GameObject? _causewayObject;
    [SerializeField] private List<GameObject> _causewayShows = new();
    [SerializeField] private List<GameObject> _causewayHides = new();
    [SerializeField] private List<MeshRenderer> _floors = new();
    [SerializeField] private List<MeshRenderer> _markings = new();
    [SerializeField] private MeshRenderer? _skirt;
    [SerializeField] private MeshRenderer? _sea;
    [SerializeField] private Camera? _camera;
    [SerializeField] private TextGraphic? _hint;
    [SerializeField] private string _causewayHint = "Dodge! A bridge to the flag rises soon";
    [SerializeField] private string _causewayOutHint = "The bridge is up: run to the flag!";

    public int enemyCount => _enemyCount;

    /// <summary>How many of the template's enemies take part (the count asked for, within what the template holds).</summary>
    public int enemiesInPlay { get; private set; }

    public bool causeway => _causeway;

    public float causewayDelay => _causewayDelay;

    private GameManager? _subscribed;

    public override void Awake()
    {
        if (_stages.Count > 0)
        {
            if (_spawner.IsAlive()) _spawner.SetStages(_stages);
            else Log.Warning($"Level setup '{name}' has stages but no spawner to give them to.");
        }
        KeepEnemies();
        ShowCauseway(_causeway && _causewayDelay <= 0f);
        if (_causeway && _hint.IsAlive()) _hint.text = _causewayDelay <= 0f ? _causewayOutHint : _causewayHint;
        foreach (var f in _floors) Paint(f, _floorColor);
        foreach (var m in _markings) Paint(m, _markingColor);
        Paint(_skirt, _skirtColor);
        Paint(_sea, _seaColor);
        if (_seaGlow.a > 0f && _sea.IsAlive()) _sea.material.emissionColor = _seaGlow;
        if (_skyColor.a > 0f && _camera.IsAlive()) _camera.backgroundColor = _skyColor;
    }

    public override void Start()
    {
        var rising = _causeway && _causewayDelay > 0f;
        if (!rising && _firstBoxDelay <= 0f) return;
        var gm = GameManager.instance;
        if (!gm.IsAlive())
        {
            Log.Warning($"Level setup '{name}' found no game manager; the causeway never rises and boxes come from the start.");
            return;
        }
        _subscribed = gm;
        if (rising) gm.OnPlay += ScheduleCauseway;
        if (_firstBoxDelay > 0f) gm.OnPlay += HoldBoxes;
    }

    public override void OnDestroy()
    {
        var gm = _subscribed;
        _subscribed = null;
        if (gm is null) return;
        gm.OnPlay -= ScheduleCauseway;
        gm.OnPlay -= HoldBoxes;
    }

    private void HoldBoxes()
    {
        var levelManager = Manager_PRV_LevelManager.instance;
        if (!levelManager.IsAlive() || IsInvoking(nameof(ReleaseBoxes))) return;
        levelManager._canSpawnMysteryBox = false;
        Invoke(nameof(ReleaseBoxes), _firstBoxDelay);
    }

    private void ReleaseBoxes()
    {
        var levelManager = Manager_PRV_LevelManager.instance;
        if (levelManager.IsAlive()) levelManager._canSpawnMysteryBox = true;
    }

    private void ScheduleCauseway()
    {
        if (!IsInvoking(nameof(RaiseCauseway))) Invoke(nameof(RaiseCauseway), _causewayDelay);
    }

    private void RaiseCauseway()
    {
        var gm = GameManager.instance;
        if (gm.IsAlive() && gm.gameState is GameState.Win or GameState.Lose) return;
        ShowCauseway(true);
        if (_hint.IsAlive()) _hint.text = _causewayOutHint;
    }

    private void ShowCauseway(bool shown)
    {
        if (_causewayObject.IsAlive()) _causewayObject.SetActive(shown);
        foreach (var o in _causewayShows) if (o.IsAlive()) o.SetActive(shown);
        foreach (var o in _causewayHides) if (o.IsAlive()) o.SetActive(!shown);
    }

    // Enemies past the count are switched off before they wake, so they never join the level.
    private void KeepEnemies()
    {
        if (!_enemies.IsAlive()) return;
        var count = _enemies.childCount;
        if (_enemyCount < 1 || _enemyCount > count)
        {
            Log.Warning($"Level setup '{name}': {_enemyCount} enemies asked for, the template holds {count}; using {Math.Clamp(_enemyCount, 1, Math.Max(count, 1))}.");
        }
        var keep = Math.Clamp(_enemyCount, 1, Math.Max(count, 1));
        enemiesInPlay = Math.Min(keep, count);
        for (var i = keep; i < count; i++) _enemies.GetChild(i).gameObject.SetActive(false);
        for (var i = 0; i < keep; i++) TuneEnemy(_enemies.GetChild(i));
    }

    private void TuneEnemy(Transform enemy)
    {
        var punch = enemy.GetComponentInChildren<Behaviour_PRV_MeleeStun>(true);
        if (punch is not null)
        {
            if (_enemyPunchStunTime >= 0f) punch.SetStunTime(_enemyPunchStunTime);
            if (_enemyPunchForce >= 0f) punch.SetImpactForce(_enemyPunchForce);
        }
        // Only ever raised, so none of the life's hurt reactions run.
        var life = enemy.GetComponent<Behaviour_GenericLife>();
        if (life is not null && _enemyExtraHitPoints > 0) life.ChangeHP(_enemyExtraHitPoints);
        var kick = enemy.GetComponentInChildren<Behaviour_PRV_KnockBackAttackDetector>(true);
        if (kick is not null && _enemyKickPower >= 0f) kick.SetPowerAttack(_enemyKickPower);
        if (_enemyPunchWeight < 0 && _enemyShotWeight < 0 && _enemyHatWeight < 0) return;
        var boxes = enemy.GetComponentInChildren<Behaviour_PRV_CharacterMysteryBox>(true);
        if (boxes is null) return;
        var effects = boxes.effects;
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            var power = effect?.ObjectEffect;
            if (effect is null || !power.IsAlive()) continue;
            if (power.GetComponent<Behaviour_PRV_MeleeStun>() is not null)
            {
                if (_enemyPunchWeight >= 0) effect.SetWeight(_enemyPunchWeight);
                continue;
            }
            var shooter = power.GetComponent<Behaviour_PRV_CharacterShooter>();
            if (shooter is null) continue;
            var hat = shooter.projectile.IsAlive() && shooter.projectile.GetComponent<Behaviour_PRV_MagicHatProjectile>() is not null;
            var weight = hat ? _enemyHatWeight : _enemyShotWeight;
            if (weight >= 0) effect.SetWeight(weight);
        }
    }

    private static void Paint(MeshRenderer? renderer, Color color)
    {
        if (color.a > 0f && renderer.IsAlive()) renderer.material.color = color;
    }
}
