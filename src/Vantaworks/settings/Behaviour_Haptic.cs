namespace Vantaworks;

/// <summary>Plays a named haptic of the scene's <see cref="Manager_Haptic"/>, when enabled or when a scene event calls it; silent without a manager.</summary>
public class Behaviour_Haptic : Behaviour
{
    [SerializeField] private string _haptic = "";
    [SerializeField] private bool _playOnEnable;

    public Manager_Haptic? _hapManager => Manager_Haptic.instance.IsAlive() ? Manager_Haptic.instance : null;

    public override void OnEnable()
    {
        if (_playOnEnable) PlayHaptic();
    }

    public void PlayHaptic() => PlayHaptic(_haptic);

    public void PlayHaptic(string haptic) => _hapManager?.PlayVibration(haptic);
}
