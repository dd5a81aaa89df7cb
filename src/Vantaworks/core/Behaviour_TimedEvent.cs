namespace Vantaworks;

/// <summary>Raises <see cref="_event"/> a set time after each time it is enabled.</summary>
public class Behaviour_TimedEvent : Behaviour
{
    [SerializeField] private float _timeToCall;

    public SceneEvent _event = new();

    public float timeToCall => _timeToCall;

    /// <summary>Takes effect at the next enabling; a call already scheduled keeps its time.</summary>
    public void SetTimeToCall(float newtime) => _timeToCall = newtime;

    public override void OnEnable() => Invoke(nameof(RaiseEvent), _timeToCall);

    private void RaiseEvent() => _event.Invoke();
}
