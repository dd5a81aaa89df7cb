namespace Vantaworks;

/// <summary>
/// Makes its object a target of the agent registry: registered once, at its start step; removed
/// when switched off or destroyed (and not registered again when switched back on). Its weight
/// is the object's chance in the registry's weighted choice.
/// </summary>
public class Behaviour_TargetSubscribe : Behaviour
{
    [SerializeField] private int _weight;

    public int weight => _weight;

    public void SetWeight(int newWeight) => _weight = newWeight;

    public override void Start() => SubscribeTarget();

    public override void OnDisable() => Unsubscribe();

    public override void OnDestroy() => Unsubscribe();

    /// <summary>The registration step; a derived target calls it from its own start step.</summary>
    protected void SubscribeTarget() => Manager_Agents.Require("Target", name)?.AddTarget(gameObject);

    private void Unsubscribe()
    {
        var registry = Manager_Agents.instance;
        if (registry.IsAlive()) registry.RemoveTarget(gameObject);
    }
}
