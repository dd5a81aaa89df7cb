using System.Globalization;
using Vantaworks;

namespace Parrivo;

/// <summary>
/// Counts whole seconds down on a label while the game is in play (a lesson's "15 s left"), so the
/// player can see how long is left. The label is rewritten only when the number changes.
/// </summary>
public class View_PRV_PlayCountdown : Behaviour
{
    [SerializeField] private float _seconds = 15f;
    [SerializeField] private TextGraphic? _label;
    [SerializeField] private string _prefix = "";
    [SerializeField] private string _suffix = " s left";

    private float _left;
    private int _shown = int.MinValue;

    public override void OnEnable()
    {
        _left = _seconds;
        _shown = int.MinValue;
        Show();
    }

    public override void Update()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || gm.gameState != GameState.Play || _left <= 0f) return;
        _left = MathF.Max(0f, _left - Time.deltaTime);
        Show();
    }

    private void Show()
    {
        var whole = (int)MathF.Ceiling(_left);
        if (whole == _shown || !_label.IsAlive()) return;
        _shown = whole;
        _label.text = _prefix + whole.ToString(CultureInfo.InvariantCulture) + _suffix;
    }
}
