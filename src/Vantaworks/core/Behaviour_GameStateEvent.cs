namespace Vantaworks;

/// <summary>Raises <see cref="OnState"/> a set time after the game manager enters the chosen state.</summary>
public class Behaviour_GameStateEvent : Behaviour
{
    [SerializeField] private GameState _state;
    [SerializeField] private float _delay;

    public SceneEvent OnState = new();

    // The manager subscribed to at the start step, so the same one is left when destroyed.
    private GameManager? _subscribed;

    public override void Start()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        _subscribed = gm;
        switch (_state)
        {
            case GameState.Play: gm.OnPlay += ScheduleState; break;
            case GameState.Pause: gm.OnPause += ScheduleState; break;
            case GameState.Wait: gm.OnWait += ScheduleState; break;
            case GameState.Stop: gm.OnStop += ScheduleState; break;
            case GameState.Win: gm.OnWin += ScheduleState; break;
            case GameState.Lose: gm.OnLose += ScheduleState; break;
        }
    }

    public override void OnDestroy()
    {
        var gm = _subscribed;
        if (gm is null) return;
        _subscribed = null;
        switch (_state)
        {
            case GameState.Play: gm.OnPlay -= ScheduleState; break;
            case GameState.Pause: gm.OnPause -= ScheduleState; break;
            case GameState.Wait: gm.OnWait -= ScheduleState; break;
            case GameState.Stop: gm.OnStop -= ScheduleState; break;
            case GameState.Win: gm.OnWin -= ScheduleState; break;
            case GameState.Lose: gm.OnLose -= ScheduleState; break;
        }
    }

    // Even a zero delay goes through a scheduled call, so the event never fires inside the state change.
    private void ScheduleState() => Invoke(nameof(RaiseState), _delay);

    private void RaiseState() => OnState.Invoke();
}
