using Vantaworks;

namespace Parrivo;

/// <summary>
/// Lets a character that is no agent (the player's) draw the hunters as a stunned agent does: bound
/// to its stun states, it makes its target heavy and puts every agent on the hunt, and back.
/// </summary>
public class Behaviour_PRV_VulnerableAnnouncer : Behaviour
{
    [SerializeField] private Behaviour_TargetSubscribe? _targetSubscribe;
    [SerializeField] private int _vulnerableWeight = 100;
    [SerializeField] private int _normalWeight = 1;

    private Behaviour_PRV_TargetSubsribeEvent? _events;

    public override void Start() => _events = Behaviour_PRV_TargetSubsribeEvent.Find("Character", name);

    public void VulnerableMode()
    {
        if (_targetSubscribe.IsAlive()) _targetSubscribe.SetWeight(_vulnerableWeight);
        if (_events.IsAlive()) _events.OnAgentIsVulnerableEnter.Invoke();
    }

    public void UnVulnerableMode()
    {
        if (_targetSubscribe.IsAlive()) _targetSubscribe.SetWeight(_normalWeight);
        if (_events.IsAlive()) _events.OnAgentIsVulnerableExit.Invoke();
    }
}
