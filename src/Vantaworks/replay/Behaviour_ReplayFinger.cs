namespace Vantaworks;

/// <summary>
/// Plays a <see cref="Data_FingerRecord"/> back into the touch layer, one snapshot per frame, right
/// after the layer refreshes its fingers and before anything reads them: the recorded finger
/// replaces the active list and the finger events are raised with it. With
/// <c>_stopOnRealInput</c>, a real touch or key ends the replay and is left for the game.
/// </summary>
public class Behaviour_ReplayFinger : Behaviour
{
    [SerializeField] private bool _replayFromStart;
    [SerializeField] private Data_FingerRecord? _fingers;
    [SerializeField] private bool _stopOnRealInput;
    [SerializeField] private SceneEvent _onRealInput = new();
    [SerializeField] private SceneEvent _onReplayEnd = new();

    /// <summary>The next snapshot to play.</summary>
    public int frameCounter;

    private readonly List<Finger> _fingersCopy = new();
    private readonly Action _replayStep;

    public Behaviour_ReplayFinger() => _replayStep = ReplayStep;

    public bool replayFromStart
    {
        get => _replayFromStart;
        set => _replayFromStart = value;
    }

    /// <summary>Snapshots prepared for this replay.</summary>
    public int count => _fingersCopy.Count;

    /// <summary>True once every prepared snapshot has been played.</summary>
    public bool isOver => frameCounter >= _fingersCopy.Count;

    public SceneEvent onRealInput => _onRealInput;

    public SceneEvent onReplayEnd => _onReplayEnd;

    public override void Start() => Prepare();

    public override void OnEnable() => TouchInput.onFingersRefreshed += _replayStep;

    public override void OnDisable() => TouchInput.onFingersRefreshed -= _replayStep;

    /// <summary>Copies the record afresh and starts over from its first snapshot.</summary>
    public void Restart()
    {
        Prepare();
        _replayFromStart = true;
    }

    private void Prepare()
    {
        _fingersCopy.Clear();
        frameCounter = 0;
        if (_fingers is null) return;
        var recorded = _fingers.recordedFingers;
        for (var i = 0; i < recorded.Count; i++) _fingersCopy.Add(recorded[i].Clone());
    }

    private void ReplayStep()
    {
        if (!_replayFromStart || frameCounter >= _fingersCopy.Count) return;
        // Read the real input before the replay replaces the finger list.
        if (_stopOnRealInput && RealInput())
        {
            _replayFromStart = false;
            _onRealInput.Invoke();
            return;
        }
        var copy = _fingersCopy[frameCounter];
        var list = TouchInput.fingers;
        list.Clear();
        if (copy.age >= 0f)
        {
            list.Add(copy);
            if (copy.tap) TouchInput.RaiseFingerTap(copy);
            if (copy.swipe) TouchInput.RaiseFingerSwipe(copy);
            if (copy.wentDown) TouchInput.RaiseFingerDown(copy);
            TouchInput.RaiseFingerUpdate(copy);
            if (copy.wentUp) TouchInput.RaiseFingerUp(copy);
        }
        frameCounter++;
        if (frameCounter >= _fingersCopy.Count) _onReplayEnd.Invoke();
    }

    private static bool RealInput()
    {
        if (Input.anyKeyDown) return true;
        var list = TouchInput.fingers;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].isGhost && list[i].isDown) return true;
        }
        return false;
    }
}
