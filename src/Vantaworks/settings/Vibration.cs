/*
 * Holds a name and the settings that Manager_Haptic.PlayVibration passes to the haptics library;
 * the lookup is case-sensitive and stops at the first match, so a later duplicate name is not
 * played.
 */
namespace Vantaworks;

/// <summary>A named haptic effect of <see cref="Manager_Haptic"/>.</summary>
[Serializable]
public sealed class Vibration
{
    [SerializeField] private string _name = "";
    [SerializeField] private HapticType _type;
    [SerializeField] private bool _defaultToRegularVibrate;
    [SerializeField] private bool _alsoRumble;

    public Vibration()
    {
    }

    public Vibration(string name, HapticType type, bool defaultToRegularVibrate = false, bool alsoRumble = false)
    {
        // Null becomes empty, so an entry built here has a non-null name.
        _name = name ?? "";
        _type = type;
        _defaultToRegularVibrate = defaultToRegularVibrate;
        _alsoRumble = alsoRumble;
    }

    public string name => _name;

    public HapticType type => _type;

    public bool defaultToRegularVibrate => _defaultToRegularVibrate;

    public bool alsoRumble => _alsoRumble;
}
