using Vantaworks;

namespace Parrivo;

/// <summary>
/// An item target (a mystery box): registered like any target, then announced to the agents at
/// the end of its first frame, once every agent that started in that frame has subscribed.
/// </summary>
public class Behaviour_PRV_TargetAISubscribe : Behaviour_TargetSubscribe
{
    private readonly Action _announce;

    public Behaviour_PRV_TargetAISubscribe() => _announce = Announce;

    public override void Start()
    {
        SubscribeTarget();
        this.DoOnNextFrame(_announce);
    }

    private void Announce() => Behaviour_PRV_TargetSubsribeEvent.Find($"Item '{name}'")?.OnNewItemTargetSpawned.Invoke(gameObject);
}
