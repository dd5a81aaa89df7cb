using Vantaworks;

namespace Parrivo;

/// <summary>
/// The title screen's demo: after a spell without any touch or key it replays a shipped touch
/// record, which steers the title hero through the joystick while a ghost finger and a hint show.
/// A real touch or key ends it at once and goes on to the game; the hero steps back to its pose.
/// With autoplay the bot presses Play first, so the demo never starts.
/// </summary>
public class Behaviour_PRV_TitleDemo : Behaviour
{
    [SerializeField] private float _idleSeconds = 10f;
    [SerializeField] private Behaviour_ReplayFinger? _replay;
    [SerializeField] private Behaviour_JoystickControllable? _hero;
    [SerializeField] private Joystick? _joystick;
    [SerializeField] private GameObject? _demoOverlay;

    private readonly Action _end;
    private float _idle;
    private bool _playing;
    private Vector3 _poseAt;
    private Quaternion _poseTurn;

    public Behaviour_PRV_TitleDemo() => _end = EndDemo;

    public bool playing => _playing;

    public override void Start()
    {
        if (_replay.IsAlive())
        {
            _replay!.replayFromStart = false;
            _replay.onRealInput.AddListener(_end);
            _replay.onReplayEnd.AddListener(_end);
        }
        Show(false);
    }

    public override void OnDestroy()
    {
        if (!_replay.IsAlive()) return;
        _replay!.onRealInput.RemoveListener(_end);
        _replay.onReplayEnd.RemoveListener(_end);
    }

    public override void Update()
    {
        if (_playing) return;
        if (Autoplay.enabled || Input.anyKey || RealFingerDown())
        {
            _idle = 0f;
            return;
        }
        _idle += Time.unscaledDeltaTime;
        if (_idle >= _idleSeconds) StartDemo();
    }

    public void StartDemo()
    {
        if (_playing || !_replay.IsAlive() || !_hero.IsAlive()) return;
        _playing = true;
        var hero = _hero!.transform;
        _poseAt = hero.position;
        _poseTurn = hero.rotation;
        if (_hero.rb is { } rb && rb.IsAlive()) rb.isKinematic = false;
        _hero.enabled = true;
        if (_joystick.IsAlive()) _joystick!.enabled = true;
        Show(true);
        _replay!.Restart();
        Log.Info($"Title demo: replaying {_replay.count} recorded frames of touch.");
    }

    public void EndDemo()
    {
        if (!_playing) return;
        _playing = false;
        _idle = 0f;
        if (_replay.IsAlive()) _replay!.replayFromStart = false;
        if (_joystick.IsAlive()) _joystick!.enabled = false;
        Show(false);
        if (!_hero.IsAlive()) return;
        _hero!.enabled = false;
        if (_hero.rb is { } rb && rb.IsAlive())
        {
            rb.velocity = Vector3.Zero;
            rb.isKinematic = true;
        }
        _hero.transform.SetPositionAndRotation(_poseAt, _poseTurn);
    }

    private void Show(bool shown)
    {
        if (_demoOverlay.IsAlive()) _demoOverlay!.SetActive(shown);
    }

    private static bool RealFingerDown()
    {
        var fingers = TouchInput.fingers;
        for (var i = 0; i < fingers.Count; i++)
        {
            if (!fingers[i].isGhost && fingers[i].isDown) return true;
        }
        return false;
    }
}
