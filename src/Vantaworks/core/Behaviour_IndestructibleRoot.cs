namespace Vantaworks;

/// <summary>Keeps its (root) object alive across scene loads.</summary>
public class Behaviour_IndestructibleRoot : Behaviour
{
    public override void Awake() => DontDestroyOnLoad(gameObject);
}
