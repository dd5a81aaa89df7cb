namespace Vantaworks;

/// <summary>The sound switch of a settings screen: shows the setting when its scene starts, flips it on every change.</summary>
public class View_AudioMuteToggle : Behaviour
{
    public override void Start()
    {
        var toggle = GetComponent<Toggle>();
        if (!toggle.IsAlive())
        {
            Log.Warning($"{name}: View_AudioMuteToggle needs a Toggle on its object.");
            return;
        }
        toggle.SetIsOnWithoutNotify(VantaSettings.soundEnabled);
        toggle.onValueChanged.AddListener(OnToggleChanged);
    }

    // The setting is flipped, not set to the new value: the start step aligned the two.
    private static void OnToggleChanged(bool _) => VantaSettings.SwitchSound();
}
