namespace Vantaworks;

/// <summary>The scene's named haptic effects, played through the haptics library (whose global switch follows the vibration setting).</summary>
public class Manager_Haptic : Behaviour
{
    public static Manager_Haptic? instance;

    [SerializeField] private List<Vibration> _vibrations = new();

    public IReadOnlyList<Vibration> vibrations => _vibrations;

    public override void Awake()
    {
        // The first living one serves; a later one removes only its component.
        if (instance.IsAlive() && instance != this) Destroy(this);
        else instance = this;
    }

    public void PlayVibration(string _vibrationName)
    {
        for (var i = 0; i < _vibrations.Count; i++)
        {
            var v = _vibrations[i];
            if (v is null || !string.Equals(v.name, _vibrationName, StringComparison.Ordinal)) continue;
            Haptics.Haptic(v.type, v.defaultToRegularVibrate, v.alsoRumble, null, -1);
            return;
        }
        Log.Error("Vibração " + _vibrationName + " não foi encontrada ou configurada corretamente!");
    }
}
