namespace Vantaworks;

/// <summary>Raises a scene event each time it is enabled while the analytics level is exactly the one set.</summary>
public class Behaviour_AnalyticsLevelCheck : Behaviour
{
    [SerializeField] private int _level = 3;
    [SerializeField] private SceneEvent _onLevelReachedEvent = new();

    public SceneEvent OnLevelReachedEvent => _onLevelReachedEvent;

    public int level => _level;

    public override void OnEnable() => CheckLevel();

    public void CheckLevel()
    {
        if (_level == VantaAnalytics.getCurrentLevel) _onLevelReachedEvent.Invoke();
    }
}
