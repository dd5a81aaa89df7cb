/*
 * Binds the Button on its own object in Start, so each click requests another screen from
 * VantaSecretCode; without a live Button it only logs a warning.
 */
namespace Vantaworks;

/// <summary>A button that opens a new secret-code screen.</summary>
public class View_SecretCodeButton : Behaviour
{
    private Button? _button;

    public override void Start()
    {
        _button = GetComponent<Button>();
        if (!_button.IsAlive())
        {
            Log.Warning($"{name}: View_SecretCodeButton needs a Button on its object.");
            return;
        }
        _button.onClick.AddListener(ShowSecretCodeScreen);
    }

    private static void ShowSecretCodeScreen() => VantaSecretCode.InstanceSecretCodeScreen();
}
