using Vantaworks;

namespace Parrivo;

/// <summary>
/// The bonus run's rules beside the scene's bindings: leaving the lane's ground loses while the run
/// is on, and when the run ends its recording becomes the last run (the next attempt's ghost).
/// </summary>
public class Behaviour_PRV_BonusRunRules : Behaviour
{
    [SerializeField] private Behaviour_GroundDetector? _groundDetector;
    [SerializeField] private Behaviour_TransformRecorder? _recorder;
    [SerializeField] private Data_TransformRecord? _recording;
    [SerializeField] private Data_TransformRecord? _lastRun;

    private Behaviour_GroundDetector? _subscribed;
    private bool _kept;

    public override void Start()
    {
        // The record outlives the scene: a run cut off before its end is not a last run.
        _recording?.EraseAllData();
        if (!_groundDetector.IsAlive()) return;
        _subscribed = _groundDetector;
        _subscribed!.OnGroundExit += FellOff;
    }

    public override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.OnGroundExit -= FellOff;
        _subscribed = null;
    }

    private void FellOff()
    {
        var gm = GameManager.instance;
        if (gm.IsAlive() && gm!.gameState == GameState.Play) gm.LoseGame();
    }

    /// <summary>Ends the recording and keeps it as the last run (bound to the win and the loss).</summary>
    public void KeepRun()
    {
        if (_kept || _recording is null || _lastRun is null) return;
        _kept = true;
        if (_recorder.IsAlive()) _recorder!.StopRecording();
        _lastRun.transforms = _recording.transforms;
        _recording.EraseAllData();
    }
}
