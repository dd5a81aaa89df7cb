namespace Vantaworks;

/// <summary>Analytics operations for scene bindings, and an optional event sent each time it is enabled.</summary>
public class Behaviour_AnalyticsEventRegister : Behaviour
{
    [SerializeField] private string _eventToRegister = "";
    [SerializeField] private bool _callOnEnable = false;

    public override void OnEnable()
    {
        if (_callOnEnable) RegisterEvent(_eventToRegister);
    }

    public void RegisterEvent(string ev) => VantaAnalytics.RegisterEvent(ev);

    public void RegisterGameStart() => VantaAnalytics.RegisterLevelProgressStart();

    public void RegisterGameWin() => VantaAnalytics.RegisterLevelProgressWin();

    public void RegisterProgressLose(bool incrementLevelOnlose) => VantaAnalytics.RegisterLevelProgressLose(incrementLevelOnlose);
}
