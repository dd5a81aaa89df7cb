using Vantaworks;

namespace Parrivo;

/// <summary>
/// Plays the level when the game runs with autoplay: it taps the play button as a player would,
/// then steers the player's joystick away from the path of the nearest incoming projectile, staying
/// on the arena. Between dodges it plays the arena: it runs at the nearest enemy while it has the
/// stun punch, into helpless enemies to kick them, and to mystery boxes. When the game is won or
/// lost it reports the result. Without autoplay it does nothing.
/// </summary>
public class Behaviour_PRV_AutoplayBot : Behaviour
{
    private const int MaxDangers = 32;
    private const int MaxKnockOuts = 16;

    /// <summary>Set to 1, the bot taps to play and then never touches the stick: a hero that never moves, for tuning.</summary>
    public const string IdleVariable = "PARRIVO_AUTOPLAY_IDLE";

    [SerializeField] private Button? _playButton;
    [SerializeField] private Joystick? _joystick;
    [SerializeField] private Transform? _player;
    [SerializeField] private float _tapDelay = 1f;
    [SerializeField] private LayerMask _dangerLayers = LayerMask.everything;
    [SerializeField] private float _lookRadius = 8f;
    [SerializeField] private float _lookAhead = 2f;
    [SerializeField] private float _dodgeWidth = 1.6f;
    [SerializeField] private Vector3 _arenaCenter;
    [SerializeField] private float _safeRadius = 3.5f;
    // Optional: a goal to walk to (a flag), followed while it is shown.
    [SerializeField] private Transform? _goal;
    [SerializeField] private float _pressOnDelay = 1.5f;
    // How far from the middle a box or an enemy may lie for the bot to go after it.
    [SerializeField] private float _reach = 4.2f;
    // How far away a helpless enemy may lie for the bot to run and kick it.
    [SerializeField] private float _kickRange = 6f;
    // An enemy wearing the stun punch this near is run from, unless the bot wears one too.
    [SerializeField] private float _fleeRange = 3f;
    // Pickups worth a detour (the level's gem) once nothing better is on: boxes and enemies come first.
    [SerializeField] private List<Transform> _pickups = new();
    // ...and only while no enemy is this near it.
    [SerializeField] private float _pickupClearance = 4f;

    private readonly Collider[] _dangers = new Collider[MaxDangers];
    private GameManager? _subscribed;
    private bool _reported;
    private bool _won;
    private GameObject? _melee;
    // Each enemy's stun punch, looked up once per enemy.
    private readonly List<Transform> _punchOwners = new();
    private readonly List<Behaviour_PRV_MeleeStun?> _punches = new();
    // Each enemy's last helpless moment, to tell a doll thrown into the sea from a walk off the edge.
    private readonly List<float> _enemyHelplessAt = new();
    // The level number on this level's HUD, taken at its start (a win moves the manager on).
    private int _levelNumber = -1;
    private bool _idle;
    // For the summary line after the result: when play began and when each enemy went out.
    private float _playStart = -1f;
    private readonly float[] _knockOutTimes = new float[MaxKnockOuts];
    private readonly bool[] _knockOutInSea = new bool[MaxKnockOuts];
    private readonly bool[] _knockOutThrown = new bool[MaxKnockOuts];
    private int _knockOuts;
    // When the hero was last thrown back by a hit or left helpless (stun, freeze, pumpkin).
    private Behaviour_PRV_HitReaction? _heroHit;
    private Behaviour_PRV_StunController? _heroStun;
    private float _lastThrown = float.NegativeInfinity;
    private float _lastHelpless = float.NegativeInfinity;
    private string _helplessKind = "";

    public override void Start()
    {
        if (!Autoplay.enabled)
        {
            enabled = false;
            return;
        }
        _idle = Environment.GetEnvironmentVariable(IdleVariable) == "1";
        if (_player.IsAlive())
        {
            _heroHit = _player.GetComponent<Behaviour_PRV_HitReaction>();
            _heroStun = _player.GetComponent<Behaviour_PRV_StunController>();
        }
        // The player's stun punch, if it has one: while it runs the bot goes for the nearest enemy.
        var melee = _player.IsAlive() ? _player.GetComponentInChildren<Behaviour_PRV_MeleeStun>(true) : null;
        _melee = melee?.gameObject;
        var sequence = Manager_Scene.instance;
        if (sequence.IsAlive()) _levelNumber = sequence.fakeSceneProgress;
        var gm = GameManager.instance;
        if (gm.IsAlive())
        {
            _subscribed = gm;
            gm.OnWin += ReportWin;
            gm.OnLose += ReportLose;
            gm.OnPlay += NotePlay;
            gm.OnEnemyRemoved += NoteKnockOut;
        }
        else
        {
            Log.Warning($"Autoplay bot '{name}': the scene has no game manager, so there is no result to report.");
        }
        Invoke(nameof(TapToPlay), _tapDelay);
    }

    public override void OnDestroy()
    {
        var gm = _subscribed;
        _subscribed = null;
        if (gm is null) return;
        gm.OnWin -= ReportWin;
        gm.OnLose -= ReportLose;
        gm.OnPlay -= NotePlay;
        gm.OnEnemyRemoved -= NoteKnockOut;
    }

    private void NotePlay()
    {
        if (_playStart < 0f) _playStart = Time.time;
    }

    private void NoteKnockOut(Transform enemy)
    {
        if (_playStart < 0f || _knockOuts >= MaxKnockOuts) return;
        var knockOut = enemy.GetComponent<Behaviour_PRV_KnockOut>();
        _knockOutInSea[_knockOuts] = knockOut is null || !knockOut.knockedOut;
        _knockOutThrown[_knockOuts] = false;
        for (var i = 0; i < _punchOwners.Count; i++)
        {
            if (ReferenceEquals(_punchOwners[i], enemy)) _knockOutThrown[_knockOuts] = Time.time - _enemyHelplessAt[i] < 1.5f;
        }
        _knockOutTimes[_knockOuts++] = Time.time - _playStart;
    }

    public override void Update()
    {
        if (!_joystick.IsAlive()) return;
        if (_heroHit.IsAlive() && _heroHit.isKnockedBack) _lastThrown = Time.time;
        WatchEnemies();
        if (_heroStun.IsAlive() && _heroStun.helpless)
        {
            _lastHelpless = Time.time;
            _helplessKind = !_heroStun.vulnerable ? "frozen" : _heroStun.isTranformation ? "a pumpkin" : "stunned";
        }
        var gm = GameManager.instance;
        if (_idle || !gm.IsAlive() || gm.gameState != GameState.Play || !_player.IsAlive())
        {
            _joystick.overrideInput = Vector2.Zero;
            return;
        }
        _joystick.overrideInput = ToStick(Steer(_player.position));
    }

    private void WatchEnemies()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        var enemies = gm.enemiesTransform;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive()) continue;
            PunchOf(enemy);
            var stun = enemy.GetComponent<Behaviour_PRV_StunController>();
            if (stun is null || !stun.helpless) continue;
            for (var j = 0; j < _punchOwners.Count; j++)
            {
                if (ReferenceEquals(_punchOwners[j], enemy)) _enemyHelplessAt[j] = Time.time;
            }
        }
    }

    private void TapToPlay()
    {
        if (_playButton.IsAlive() && _playButton.gameObject.activeInHierarchy) _playButton.Click();
        else Log.Warning($"Autoplay bot '{name}': there is no play button to tap.");
    }

    /// <summary>The world direction to run in: away from the most pressing danger, back towards the middle when near the edge.</summary>
    private Vector3 Steer(Vector3 me)
    {
        var flatMe = new Vector3(me.X, 0f, me.Z);
        var dodge = Vector3.Zero;
        var bestUrgency = float.MaxValue;
        // Trigger shots too: the straight bolt and the enemies' shots fly through what they hit.
        var count = Physics.OverlapSphereNonAlloc(me, _lookRadius, _dangers, _dangerLayers, QueryTriggerInteraction.Collide);
        for (var i = 0; i < count; i++)
        {
            var body = _dangers[i].attachedRigidbody;
            _dangers[i] = null!;
            if (body is null || !body.IsAlive()) continue;
            var p = body.position;
            var offset = new Vector3(p.X - me.X, 0f, p.Z - me.Z);
            var v = body.velocity;
            var flatV = new Vector3(v.X, 0f, v.Z);
            var speed2 = flatV.LengthSquared();
            float time;
            Vector3 miss;
            if (speed2 < 0.25f)
            {
                // Lying still: only in the way when right next to us.
                time = _lookAhead;
                miss = offset;
            }
            else
            {
                time = -Vector3.Dot(offset, flatV) / speed2;
                if (time < 0f || time > _lookAhead) continue;
                miss = offset + flatV * time;
            }
            var missDistance = miss.Length();
            if (missDistance > _dodgeWidth) continue;
            var urgency = time + missDistance * 0.25f;
            if (urgency >= bestUrgency) continue;
            bestUrgency = urgency;
            // Step out of the line the danger will cross; dead ahead, step aside towards the middle.
            if (missDistance > 0.05f)
            {
                dodge = -miss / missDistance;
            }
            else
            {
                var side = Vector3.Normalize(new Vector3(-flatV.Z, 0f, flatV.X));
                dodge = Vector3.Dot(side, _arenaCenter - flatMe) >= 0f ? side : -side;
            }
        }

        var fleeing = false;
        if (dodge == Vector3.Zero)
        {
            dodge = Flee(flatMe);
            fleeing = dodge != Vector3.Zero;
        }

        // A shown goal takes the place of the arena's middle as where to head.
        var centre = _goal.IsAlive() && _goal.gameObject.activeInHierarchy ? _goal.position : _arenaCenter;
        var home = new Vector3(centre.X - me.X, 0f, centre.Z - me.Z);
        if (centre != _arenaCenter && dodge == Vector3.Zero) return TowardsGoal(home);
        var away = home.Length();
        var pull = away > _safeRadius ? Vector3.Normalize(home) * Math.Clamp((away - _safeRadius) / 1.5f, 0f, 1f) : Vector3.Zero;
        if (dodge == Vector3.Zero && Plan(flatMe, out var point)) return TowardsGoal(point - flatMe);
        if (dodge == Vector3.Zero) return away > 0.5f ? home / MathF.Max(away, 1f) * 0.5f + pull : Vector3.Zero;
        if (fleeing && pull != Vector3.Zero && Vector3.Dot(dodge, pull) < 0f)
        {
            // Running from a punch towards the sea: round the puncher instead, on the side nearer the middle.
            var side = new Vector3(-dodge.Z, 0f, dodge.X);
            dodge = Vector3.Dot(side, home) >= 0f ? side : -side;
        }
        var steer = dodge + pull * 0.8f;
        return steer.LengthSquared() > 1e-6f ? Vector3.Normalize(steer) : dodge;
    }

    /// <summary>
    /// Where to run when nothing needs dodging: the nearest standing enemy while the punch is on, else
    /// the nearest helpless one to kick, else a mystery box, else a pickup, all within reach of the middle.
    /// </summary>
    private bool Plan(Vector3 me, out Vector3 point)
    {
        point = Vector3.Zero;
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return false;
        var punching = _melee.IsAlive() && _melee.activeInHierarchy;
        var best = float.MaxValue;
        var enemies = gm.enemiesTransform;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive()) continue;
            var stun = enemy.GetComponent<Behaviour_PRV_StunController>();
            if (stun is null) continue;
            Vector3 at;
            if (punching && !stun.helpless)
            {
                at = enemy.position;
            }
            else if (stun.vulnerable)
            {
                // A doll flies off on its own: the kick goes to where its parts are.
                var doll = stun.isTranformation ? null : stun.knockBack?.ragdollRoot;
                at = doll.IsAlive() ? doll.position : enemy.position;
                if (Flat(at - me).Length() > _kickRange) continue;
            }
            else
            {
                continue;
            }
            at = new Vector3(at.X, 0f, at.Z);
            if (!InReach(at)) continue;
            var d = Flat(at - me).LengthSquared();
            if (d >= best) continue;
            best = d;
            point = at;
        }
        if (best < float.MaxValue) return true;
        var boxes = Behaviour_PRV_MysteryBoxPresence.inArena;
        for (var i = 0; i < boxes.Count; i++)
        {
            if (!boxes[i].IsAlive()) continue;
            var p = boxes[i].transform.position;
            var at = new Vector3(p.X, 0f, p.Z);
            if (p.Y < -0.5f || !InReach(at)) continue;
            var d = Flat(at - me).LengthSquared();
            if (d >= best) continue;
            best = d;
            point = at;
        }
        if (best < float.MaxValue) return true;
        for (var i = 0; i < _pickups.Count; i++)
        {
            var pickup = _pickups[i];
            if (!pickup.IsAlive() || !pickup.gameObject.activeInHierarchy) continue;
            var at = Flat(pickup.position);
            if (!InReach(at) || EnemyNear(gm, at, _pickupClearance)) continue;
            var d = Flat(at - me).LengthSquared();
            if (d >= best) continue;
            best = d;
            point = at;
        }
        return best < float.MaxValue;
    }

    /// <summary>Away from the nearest enemy that wears the stun punch, when it is close; zero otherwise.</summary>
    private Vector3 Flee(Vector3 me)
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || (_melee.IsAlive() && _melee.activeInHierarchy)) return Vector3.Zero;
        var away = Vector3.Zero;
        var nearest = _fleeRange;
        var enemies = gm.enemiesTransform;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive()) continue;
            var punch = PunchOf(enemy);
            if (punch is null || !punch.IsAlive() || !punch.gameObject.activeInHierarchy) continue;
            var offset = Flat(me - enemy.position);
            var d = offset.Length();
            if (d >= nearest || d < 1e-3f) continue;
            nearest = d;
            away = offset / d;
        }
        return away;
    }

    private Behaviour_PRV_MeleeStun? PunchOf(Transform enemy)
    {
        for (var i = 0; i < _punchOwners.Count; i++)
        {
            if (ReferenceEquals(_punchOwners[i], enemy)) return _punches[i];
        }
        var punch = enemy.GetComponentInChildren<Behaviour_PRV_MeleeStun>(true);
        _punchOwners.Add(enemy);
        _punches.Add(punch);
        _enemyHelplessAt.Add(float.NegativeInfinity);
        return punch;
    }

    private static bool EnemyNear(GameManager gm, Vector3 at, float range)
    {
        var enemies = gm.enemiesTransform;
        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].IsAlive() && Flat(enemies[i].position - at).LengthSquared() < range * range) return true;
        }
        return false;
    }

    private bool InReach(Vector3 p) => MathF.Abs(p.X - _arenaCenter.X) <= _reach && MathF.Abs(p.Z - _arenaCenter.Z) <= _reach;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>A world direction on the ground as the stick input that moves that way with the main camera's view.</summary>
    private static Vector2 ToStick(Vector3 world)
    {
        if (world.LengthSquared() < 1e-8f) return Vector2.Zero;
        var cam = Camera.main;
        if (cam is null) return new Vector2(world.X, world.Z);
        var right = cam.transform.right;
        var forward = cam.transform.forward;
        right = new Vector3(right.X, 0f, right.Z);
        forward = new Vector3(forward.X, 0f, forward.Z);
        if (right.LengthSquared() < 1e-8f || forward.LengthSquared() < 1e-8f) return new Vector2(world.X, world.Z);
        right = Vector3.Normalize(right);
        forward = Vector3.Normalize(forward);
        return new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, forward));
    }

    private static Vector3 TowardsGoal(Vector3 toGoal) => toGoal.LengthSquared() > 0.01f ? Vector3.Normalize(toGoal) : Vector3.Zero;

    private void ReportWin() => Report("win", true);

    private void ReportLose() => Report("lose", false);

    private void Report(string result, bool won)
    {
        if (_reported) return;
        _reported = true;
        _won = won;
        if (_joystick.IsAlive()) _joystick.overrideInput = Vector2.Zero;
        Autoplay.ReportResult(_levelNumber > 0 ? result + " level " + _levelNumber : result);
        LogSummary();
        InvokeRepeating(nameof(PressOn), _pressOnDelay, 0.5f);
    }

    /// <summary>How the level went, for whoever tunes it: its length, the hero's state and when each enemy went out.</summary>
    private void LogSummary()
    {
        // Built from many parts: not at all when nobody reads it.
        if (!Log.IsEnabled(LogLevel.Info)) return;
        var played = _playStart < 0f ? 0f : Time.time - _playStart;
        var life = _player.IsAlive() ? _player.GetComponent<Behaviour_GenericLife>() : null;
        var hero = !_player.IsAlive() || _player.position.Y < -1f ? "in the sea" : life is null ? "standing" : life.HP + " hit points";
        var outs = new System.Text.StringBuilder();
        for (var i = 0; i < _knockOuts; i++) outs.Append(i == 0 ? "" : ", ").Append(_knockOutTimes[i].ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append(!_knockOutInSea[i] ? " hits" : _knockOutThrown[i] ? " thrown" : " walked");
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"autoplay: played {played:0.0} s{(_idle ? " (hero never moved)" : "")}, hero {hero}, enemies out at [{outs}] s, last thrown by a hit {Time.time - _lastThrown:0.0} s ago, last helpless ({_helplessKind}) {Time.time - _lastHelpless:0.0} s ago, {GemsPicked()} gem(s) picked up"));
    }

    private int GemsPicked()
    {
        var picked = 0;
        for (var i = 0; i < _pickups.Count; i++) if (!_pickups[i].IsAlive()) picked++;
        return picked;
    }

    /// <summary>Once the end panel is up, presses Next after a win or Retry after a loss, as a player would.</summary>
    private void PressOn()
    {
        var button = PRV_AutoplayButtons.Find(_won);
        if (button is null) return;
        CancelInvoke(nameof(PressOn));
        button.Click();
    }
}
