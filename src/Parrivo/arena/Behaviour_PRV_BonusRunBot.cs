using Vantaworks;

namespace Parrivo;

/// <summary>
/// The bonus run's autoplay bot: it taps to play, dashes towards the nearest free lane when a barrel
/// rolls towards the hero in its own and otherwise keeps to a lane it picks for the attempt, reports
/// the result and presses Retry or Next as a player would. Without autoplay it does nothing.
/// </summary>
public class Behaviour_PRV_BonusRunBot : Behaviour
{
    private const int MaxBarrels = 32;

    [SerializeField] private Button? _playButton;
    [SerializeField] private Behaviour_SwipeDash? _dash;
    [SerializeField] private float _tapDelay = 1f;
    [SerializeField] private LayerMask _barrelLayers = LayerMask.everything;
    [SerializeField] private string _barrelTag = "Barrel";
    [SerializeField] private float _laneWidth = 1.5f;
    [SerializeField] private int _lanesEachSide = 1;
    [SerializeField] private float _lookAhead = 9f;
    [SerializeField] private float _pressOnDelay = 1.5f;

    private readonly Collider[] _barrels = new Collider[MaxBarrels];
    private GameManager? _subscribed;
    private bool _reported;
    private bool _won;
    private int _preferredLane;

    public override void Start()
    {
        if (!Autoplay.enabled)
        {
            enabled = false;
            return;
        }
        var gm = GameManager.instance;
        if (gm.IsAlive())
        {
            _subscribed = gm;
            gm!.OnWin += ReportWin;
            gm.OnLose += ReportLose;
        }
        else Log.Warning($"Bonus run bot '{name}': the scene has no game manager, so there is no result to report.");
        // Each attempt likes its own lane, so a run and the ghost of the last one part ways.
        _preferredLane = Random.Range(-_lanesEachSide, _lanesEachSide + 1);
        Invoke(nameof(TapToPlay), _tapDelay);
    }

    public override void OnDestroy()
    {
        var gm = _subscribed;
        _subscribed = null;
        if (gm is null) return;
        gm.OnWin -= ReportWin;
        gm.OnLose -= ReportLose;
    }

    public override void Update()
    {
        var gm = GameManager.instance;
        if (!_dash.IsAlive() || !gm.IsAlive() || gm!.gameState != GameState.Play || _dash!.isDashing) return;
        var hero = _dash.transform;
        var lane = LaneOf(hero.position.X);
        if (!Blocked(hero, lane))
        {
            // Free to go: back towards the lane this attempt likes, when the way there is clear.
            var step = Math.Sign(_preferredLane - lane);
            if (step != 0 && FreeLane(hero, lane + step)) _dash.Dash(MathF.Sign(step * hero.right.X));
            return;
        }
        // The nearest free lane, a random side first when both are as near; one dash at a time towards it.
        var side = Random.value < 0.5f ? 1 : -1;
        var target = lane;
        for (var d = 1; d <= 2 * _lanesEachSide && target == lane; d++)
        {
            if (FreeLane(hero, lane + side * d)) target = lane + side * d;
            else if (FreeLane(hero, lane - side * d)) target = lane - side * d;
        }
        if (target == lane) return;
        // Dash takes the share along the hero's right axis, which is the lane's −x when it runs towards −z.
        _dash.Dash(MathF.Sign((target - lane) * hero.right.X));
    }

    private int LaneOf(float x) => Math.Clamp((int)MathF.Round(x / _laneWidth), -_lanesEachSide, _lanesEachSide);

    private bool FreeLane(Transform hero, int lane) => Math.Abs(lane) <= _lanesEachSide && !Blocked(hero, lane);

    private bool Blocked(Transform hero, int lane)
    {
        var center = hero.position + hero.forward * (_lookAhead * 0.5f);
        var count = Physics.OverlapSphereNonAlloc(center, _lookAhead * 0.6f, _barrels, _barrelLayers.value, QueryTriggerInteraction.Collide);
        var x = lane * _laneWidth;
        for (var i = 0; i < count; i++)
        {
            var c = _barrels[i];
            if (!c.IsAlive() || (_barrelTag.Length > 0 && !c.gameObject.CompareTag(_barrelTag))) continue;
            var p = c.transform.position;
            var ahead = Vector3.Dot(p - hero.position, hero.forward);
            if (ahead < -0.6f || ahead > _lookAhead) continue;
            if (MathF.Abs(p.X - x) < _laneWidth * 0.75f) return true;
        }
        return false;
    }

    private void TapToPlay()
    {
        if (_playButton.IsAlive() && _playButton!.gameObject.activeInHierarchy) _playButton.Click();
    }

    private void ReportWin() => Report("win", true);

    private void ReportLose() => Report("lose", false);

    private void Report(string result, bool won)
    {
        if (_reported) return;
        _reported = true;
        _won = won;
        Autoplay.ReportResult(result);
        InvokeRepeating(nameof(PressOn), _pressOnDelay, 0.5f);
    }

    private void PressOn()
    {
        var button = PRV_AutoplayButtons.Find(_won);
        if (button is null) return;
        CancelInvoke(nameof(PressOn));
        button.Click();
    }
}
