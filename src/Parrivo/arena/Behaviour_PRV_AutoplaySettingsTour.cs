using System.Collections;

namespace Parrivo;

/// <summary>
/// With --autoplay, visits the settings as a player trying them out would: opens the panel, flips
/// each listed switch (list a switch twice to flip it there and back), then closes the panel.
/// Without autoplay it does nothing.
/// </summary>
public class Behaviour_PRV_AutoplaySettingsTour : Behaviour
{
    [SerializeField] private Button? _openButton;
    [SerializeField] private List<Toggle> _toggles = new();
    [SerializeField] private Button? _closeButton;
    [SerializeField] private float _startDelay = 0.5f;
    [SerializeField] private float _stepDelay = 0.4f;

    public override void Start()
    {
        if (Autoplay.enabled) StartCoroutine(Tour());
    }

    private IEnumerator Tour()
    {
        yield return new WaitForSeconds(_startDelay);
        if (!Press(_openButton, "open")) yield break;
        var wait = new WaitForSeconds(_stepDelay);
        foreach (var toggle in _toggles)
        {
            yield return wait;
            if (toggle.IsAlive() && toggle.isActiveAndEnabled) toggle.isOn = !toggle.isOn;
            else Log.Warning($"Autoplay settings tour '{name}': a switch is missing or hidden.");
        }
        yield return wait;
        Press(_closeButton, "close");
    }

    private bool Press(Button? button, string what)
    {
        if (button.IsAlive() && button.gameObject.activeInHierarchy)
        {
            button.Click();
            return true;
        }
        Log.Warning($"Autoplay settings tour '{name}': there is no button to {what} the settings.");
        return false;
    }
}
