namespace Parrivo;

/// <summary>A trigger volume that follows its agent and tells it about dangers (objects tagged "Damager") entering it.</summary>
public class Behaviour_PRV_DangerDetection : Behaviour
{
    public const string DangerTag = "Damager";

    [SerializeField] private Behaviour_PRV_Agent? _agent;

    public Behaviour_PRV_Agent? agent => _agent.IsAlive() ? _agent : null;

    public void SetAgent(Behaviour_PRV_Agent agent) => _agent = agent;

    public override void Update()
    {
        if (_agent.IsAlive()) transform.position = _agent.transform.position;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!_agent.IsAlive() || !other.IsAlive()) return;
        var danger = other.gameObject;
        if (danger.CompareTag(DangerTag)) _agent.SetDanger(danger);
    }
}
