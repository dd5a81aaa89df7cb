using Vantaworks;

namespace Parrivo;

/// <summary>The events the arena's agents share, on the agent registry's object: new items and agents becoming vulnerable or not.</summary>
public class Behaviour_PRV_TargetSubsribeEvent : Behaviour
{
    [SerializeField] private SceneEvent<GameObject> _onNewItemTargetSpawned = new();
    [SerializeField] private SceneEvent _onAgentIsVulnerableEnter = new();
    [SerializeField] private SceneEvent _onAgentIsVulnerableExit = new();

    public SceneEvent<GameObject> OnNewItemTargetSpawned => _onNewItemTargetSpawned;

    public SceneEvent OnAgentIsVulnerableEnter => _onAgentIsVulnerableEnter;

    public SceneEvent OnAgentIsVulnerableExit => _onAgentIsVulnerableExit;

    /// <summary>The events on the registry's object, or null with one warning naming the asker as "<paramref name="kind"/> '<paramref name="name"/>'".</summary>
    public static Behaviour_PRV_TargetSubsribeEvent? Find(string kind, string name)
    {
        var registry = Manager_Agents.Require(kind, name);
        if (registry is null) return null;
        var events = registry.GetComponent<Behaviour_PRV_TargetSubsribeEvent>();
        if (events is null) Log.Warning($"{kind} '{name}': the agent registry '{registry.name}' has no shared agent events (Behaviour_PRV_TargetSubsribeEvent).");
        return events;
    }
}
