using Vantaworks;

namespace Parrivo;

/// <summary>
/// An item target (a mystery box): registered like any target, then announced to the agents at
/// the end of its first frame, once every agent that started in that frame has subscribed.
/// </summary>
public class Behaviour_PRV_TargetAISubscribe : Behaviour_TargetSubscribe
{
    // Kept with the box, so a reused box announces itself without a new routine.
    private readonly FrameEndCall _announce;

    public Behaviour_PRV_TargetAISubscribe() => _announce = new FrameEndCall(this, Announce);

    public override void Start()
    {
        SubscribeTarget();
        _announce.Start();
    }

    private void Announce() => Behaviour_PRV_TargetSubsribeEvent.Find("Item", name)?.OnNewItemTargetSpawned.Invoke(gameObject);
}
