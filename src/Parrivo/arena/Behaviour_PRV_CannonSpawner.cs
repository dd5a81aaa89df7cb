using Vantaworks;

namespace Parrivo;

/// <summary>
/// Places cannons from a pool around the arena in waves while the game is played. The stage in
/// force says how many cannons a wave brings and how long the pause before it lasts; after its
/// time the next stage takes over, and the last one stays. Once the last stage has run its own time
/// the level goes into overtime, so a level that drags on closes in: each wave's pause is shorter
/// than the last, down to a floor, now and then a wave brings one cannon more, and a banner says so.
/// A win or a loss stops the waves for good.
/// </summary>
public class Behaviour_PRV_CannonSpawner : Behaviour
{
    private const int MaxPlacementAttempts = 30;
    private const float MysteryBoxClearance = 1.2f;

    [SerializeField] private SpawnType _spawnType = SpawnType.Circle;
    [SerializeField] private float _spawnMaxDistance;
    [SerializeField] private float _timeBetweenSpawns;
    [SerializeField] private float _minDistanceBetweenCannons;
    [SerializeField] private float _spawnYOffSet = 1f;
    [SerializeField] private Transform? _spawnOrigin;
    [SerializeField] private Behaviour_PRV_ObjectPool? _cannonPool;
    [SerializeField, Required] private List<Data_PRV_CannonSpawnStage> _stages = new();
    // Overtime: seconds taken off the drawn pause per wave played in it (0: no overtime), the
    // shortest pause it leads to, and one cannon more every _overtimeWavesPerCannon waves, at most
    // _overtimeMaxExtraCannons more (0 waves: never).
    [SerializeField] private float _overtimeStep;
    [SerializeField] private float _overtimeFloor = 0.8f;
    [SerializeField] private int _overtimeWavesPerCannon;
    [SerializeField] private int _overtimeMaxExtraCannons;
    // Overtime also starts once one enemy is left of several: a one-on-one is the likeliest to drag.
    [SerializeField] private bool _overtimeOnLastEnemy;
    // Overtime makes the enemies still in the level hunt for good.
    [SerializeField] private bool _overtimeBoldEnemies;
    // Shown for _overtimeBannerTime seconds as overtime starts.
    [SerializeField] private GameObject? _overtimeBanner;
    [SerializeField] private float _overtimeBannerTime = 3f;

    private int _currentStageIndex;
    private Data_PRV_CannonSpawnStage? _currentStage;
    // Room for a level's cannons from the start, so placing them never grows the lists.
    private readonly List<Behaviour_PRV_CannonController> _activeCannons = new(CannonRoom);
    private readonly List<Behaviour_PRV_CannonController> _pruned = new(CannonRoom);
    private const int CannonRoom = 32;
    private readonly Action _checkActiveCannons;
    private readonly GameManager.OnPlayDelegate _startSpawn;
    private readonly GameManager.OnWinDelegate _stopOnWin;
    private readonly GameManager.OnLoseDelegate _stopOnLose;
    // The waves: one routine, started again on every play, with its waits.
    private readonly Spawning _spawning;
    private readonly WaitForSeconds _gap = new(0f);
    private readonly WaitForSeconds _round = new(0f);
    private GameManager? _subscribed;
    private bool _overtime;
    private int _overtimeWaves;
    private int _mostEnemies;
    private bool _reportedNoGrid;
    private bool _reportedNoController;

    public Behaviour_PRV_CannonSpawner()
    {
        _checkActiveCannons = CheckActiveCannons;
        _startSpawn = StartSpawn;
        _stopOnWin = StopSpawn;
        _stopOnLose = StopSpawn;
        _spawning = new Spawning(this);
    }

    public SpawnType spawnType => _spawnType;

    public int currentStageIndex => _currentStageIndex;

    /// <summary>The stage in force, or null when the spawner has no stages.</summary>
    public Data_PRV_CannonSpawnStage? currentStage => _currentStage;

    /// <summary>Cannons placed and not yet pruned, in order of placement (a reused copy may be listed twice).</summary>
    public IReadOnlyList<Behaviour_PRV_CannonController> activeCannons => _activeCannons;

    /// <summary>Replaces the stages (a level's own set); the first is taken at once.</summary>
    public void SetStages(List<Data_PRV_CannonSpawnStage> stages)
    {
        _stages = new List<Data_PRV_CannonSpawnStage>(stages);
        _currentStageIndex = 0;
        _currentStage = _stages.Count > 0 ? _stages[0] : null;
    }

    /// <summary>True once the last stage has run its own time (and the level is not over).</summary>
    public bool inOvertime => _overtime;

    /// <summary>Waves started since overtime began.</summary>
    public int overtimeWaves => _overtimeWaves;

    /// <summary>
    /// The pause before a wave in overtime: the drawn pause less one step per overtime wave, never
    /// under the floor (a drawn pause already under it stays as drawn).
    /// </summary>
    public float OvertimePause(float drawn, int wave)
    {
        if (wave <= 0 || _overtimeStep <= 0f) return drawn;
        return Math.Max(Math.Min(drawn, _overtimeFloor), drawn - _overtimeStep * wave);
    }

    /// <summary>Cannons an overtime wave brings on top of the stage's.</summary>
    public int OvertimeExtraCannons(int wave)
    {
        if (wave <= 0 || _overtimeWavesPerCannon <= 0) return 0;
        return Math.Min(Math.Max(0, _overtimeMaxExtraCannons), wave / _overtimeWavesPerCannon);
    }

    public override void Awake()
    {
        if (_overtimeBanner.IsAlive()) _overtimeBanner.SetActive(false);
        _currentStageIndex = 0;
        _currentStage = _stages.Count > 0 ? _stages[0] : null;
        if (_currentStage is null) Log.Error($"Cannon spawner '{name}' has no stages: it will place no cannons.");
    }

    public override void Start()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        _subscribed = gm;
        gm.OnPlay += _startSpawn;
        gm.OnLose += _stopOnLose;
        gm.OnWin += _stopOnWin;
    }

    public override void OnDisable()
    {
        var gm = _subscribed;
        _subscribed = null;
        if (gm is not null)
        {
            gm.OnPlay -= _startSpawn;
            gm.OnLose -= _stopOnLose;
            gm.OnWin -= _stopOnWin;
        }
        for (var i = 0; i < _activeCannons.Count; i++)
        {
            var cannon = _activeCannons[i];
            if (cannon.IsAlive()) cannon.onCannonDisappear.RemoveListener(_checkActiveCannons);
        }
    }

    private void StartSpawn()
    {
        var stage = _currentStage;
        if (stage is null) return;
        _spawning.pause = Random.Range(stage.minWaitTimeToSpawn, stage.maxWaitTimeToSpawn);
        StartCoroutine(_spawning);
        Invoke(nameof(SetNewStage), stage.timeToNextStage);
    }

    private void StopSpawn()
    {
        StopAllCoroutines();
        CancelInvoke(nameof(SetNewStage));
        HideOvertimeBanner();
        enabled = false;
    }

    // Called when the stage in force has run its time: the next takes over, or after the last, overtime.
    private void SetNewStage()
    {
        var next = _currentStageIndex + 1;
        if (next >= _stages.Count)
        {
            StartOvertime();
            return;
        }
        _currentStageIndex = next;
        _currentStage = _stages[next];
        Invoke(nameof(SetNewStage), _currentStage.timeToNextStage);
    }

    private void StartOvertime()
    {
        if (_overtime || _overtimeStep <= 0f && _overtimeWavesPerCannon <= 0) return;
        var gm = GameManager.instance;
        if (gm.IsAlive() && gm.gameState is GameState.Win or GameState.Lose) return;
        _overtime = true;
        _overtimeWaves = 0;
        Log.Info(System.Globalization.CultureInfo.InvariantCulture, $"Cannon spawner '{name}': overtime at {Time.time:0.0} s.");
        if (_overtimeBoldEnemies && gm.IsAlive()) MakeEnemiesBold(gm);
        if (!_overtimeBanner.IsAlive()) return;
        _overtimeBanner.SetActive(true);
        Invoke(nameof(HideOvertimeBanner), _overtimeBannerTime);
    }

    private static void MakeEnemiesBold(GameManager gm)
    {
        var enemies = gm.enemiesTransform;
        for (var i = 0; i < enemies.Count; i++)
        {
            if (!enemies[i].IsAlive()) continue;
            var agent = enemies[i].GetComponent<Behaviour_PRV_Agent>();
            if (agent is not null && agent.enabled) agent.EnterBoldMode();
        }
    }

    private bool OneEnemyLeftOfSeveral()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return false;
        var left = gm.enemiesTransform.Count;
        if (left > _mostEnemies) _mostEnemies = left;
        return left == 1 && _mostEnemies > 1;
    }

    private void HideOvertimeBanner()
    {
        if (_overtimeBanner.IsAlive()) _overtimeBanner.SetActive(false);
    }

    /// <summary>
    /// Round after round: wait the pause, place the wave's cannons one gap apart, draw the next
    /// pause. One kept routine and its waits: every play starts it again from its first pause.
    /// </summary>
    private sealed class Spawning(Behaviour_PRV_CannonSpawner spawner) : ReusableRoutine(spawner)
    {
        // The pause before the next wave.
        public float pause;
        private bool _placing;
        private int _left;

        protected override bool Step(int step, out object? wait)
        {
            var s = spawner;
            if (step == 0)
            {
                _placing = false;
            }
            else if (!_placing)
            {
                // The pause is over: the wave starts.
                if (s._overtimeOnLastEnemy && !s._overtime && s.OneEnemyLeftOfSeveral()) s.StartOvertime();
                var stage = s._currentStage!;
                _left = Random.Range(stage.minCannonAtSameTime, stage.maxCannonAtSameTime);
                if (s._overtime)
                {
                    s._overtimeWaves++;
                    _left += s.OvertimeExtraCannons(s._overtimeWaves);
                }
                _placing = true;
            }
            if (_placing && _left > 0)
            {
                _left--;
                s.SpawnCannon();
                s._gap.seconds = s._timeBetweenSpawns;
                wait = s._gap;
                return true;
            }
            if (_placing)
            {
                _placing = false;
                var stage = s._currentStage!;
                pause = Random.Range(stage.minWaitTimeToSpawn, stage.maxWaitTimeToSpawn);
                // The pause before the next wave shrinks with the waves already played in overtime.
                if (s._overtime) pause = s.OvertimePause(pause, s._overtimeWaves + 1);
            }
            s._round.seconds = pause;
            wait = s._round;
            return true;
        }
    }

    private void SpawnCannon()
    {
        for (var attempt = 0; attempt < MaxPlacementAttempts; attempt++)
        {
            if (!GetNewSpawnPosition(out var candidate) || IsTooClose(candidate)) continue;
            Place(candidate);
            return;
        }
    }

    private void Place(Vector3 candidate)
    {
        if (!_cannonPool.IsAlive()) return;
        var copy = _cannonPool.GetAvailableObject();
        if (copy is null) return;
        var cannon = copy.GetComponent<Behaviour_PRV_CannonController>();
        if (cannon is null)
        {
            if (!_reportedNoController) Log.Error($"Cannon spawner '{name}': the pool's copies have no Behaviour_PRV_CannonController; no cannon is placed.");
            _reportedNoController = true;
            return;
        }
        var t = copy.transform;
        t.position = candidate + new Vector3(0f, _spawnYOffSet, 0f);
        var facing = FacingPoint(t.position);
        if (facing is { } point)
        {
            t.LookAt(point);
            // Only the turn about the vertical axis is kept.
            t.rotation = Quaternion.Euler(0f, t.eulerAngles.Y, 0f);
        }
        copy.SetActive(true);
        // A pooled cannon comes back with the listener of its last round: one is enough.
        cannon.onCannonDisappear.RemoveListener(_checkActiveCannons);
        cannon.onCannonDisappear.AddListener(_checkActiveCannons);
        _activeCannons.Add(cannon);
    }

    private Vector3? FacingPoint(Vector3 position)
    {
        if (_spawnType == SpawnType.Grid)
        {
            var grid = Manager_PRV_Grid.instance;
            return grid.IsAlive() ? grid.GetClosestUnavailablePoint(position) : null;
        }
        return _spawnOrigin.IsAlive() ? _spawnOrigin.position : null;
    }

    private bool IsTooClose(Vector3 candidate)
    {
        for (var i = 0; i < _activeCannons.Count; i++)
        {
            var cannon = _activeCannons[i];
            if (cannon.IsAlive() && Vector3.Distance(cannon.transform.position, candidate) < _minDistanceBetweenCannons) return true;
        }
        // A cannon never rises under a mystery box (one that rolled to the edge, or is falling past it).
        var boxes = Behaviour_PRV_MysteryBoxPresence.inArena;
        for (var i = 0; i < boxes.Count; i++)
        {
            if (!boxes[i].IsAlive()) continue;
            var p = boxes[i].transform.position;
            var dx = p.X - candidate.X;
            var dz = p.Z - candidate.Z;
            if (dx * dx + dz * dz < MysteryBoxClearance * MysteryBoxClearance) return true;
        }
        return false;
    }

    private bool GetNewSpawnPosition(out Vector3 position)
    {
        position = Vector3.Zero;
        if (_spawnType == SpawnType.Grid)
        {
            var grid = Manager_PRV_Grid.instance;
            if (!grid.IsAlive())
            {
                if (!_reportedNoGrid) Log.Warning($"Cannon spawner '{name}' places cannons on the arena grid, but the scene has no Manager_PRV_Grid.");
                _reportedNoGrid = true;
                return false;
            }
            var available = grid.GetAvailablePositions();
            if (available.Count == 0) return false;
            position = available[Random.Range(0, available.Count)];
            return true;
        }
        var p = Random.insideUnitCircle;
        // A point at the very centre has no direction to scale: it stays at the origin.
        if (p.LengthSquared() > 1e-12f) p = Vector2.Normalize(p);
        else p = Vector2.Zero;
        position = new Vector3(p.X * _spawnMaxDistance, 0f, p.Y * _spawnMaxDistance);
        return true;
    }

    private void CheckActiveCannons()
    {
        _pruned.Clear();
        for (var i = 0; i < _activeCannons.Count; i++)
        {
            var cannon = _activeCannons[i];
            if (!cannon.IsAlive() || !cannon.gameObject.activeInHierarchy) _pruned.Add(cannon);
        }
        for (var i = 0; i < _pruned.Count; i++) _activeCannons.Remove(_pruned[i]);
        _pruned.Clear();
    }
}
