namespace Vantaworks;

/// <summary>The text field of the secret-code screen; its submit control calls <see cref="TrySecretCode"/>.</summary>
public class View_SecretCode : Behaviour
{
    private InputField? _input;

    public override void Awake() => _input = GetComponent<InputField>();

    public void TrySecretCode()
    {
        if (!_input.IsAlive())
        {
            Log.Warning($"{name}: View_SecretCode needs an InputField on its object; no code is tried.");
            return;
        }
        var typed = _input.text;
        LogOnAnalytics(typed);
        VantaSecretCode.TryCode(typed);
    }

    // Every attempt is recorded, right or wrong, by digest only.
    private static void LogOnAnalytics(string typed) => VantaAnalytics.RegisterEvent("secret_code:" + VantaSecretCode.ComputeSha256Hash(typed));
}
