using System.Globalization;
using Vantaworks;

namespace Parrivo;

/// <summary>
/// The level's heads-up counters: the player's hit points (as a label and as a row of icons, one
/// per point left) and the number of enemies still registered with the game manager. Labels are
/// rewritten only when a count changes.
/// </summary>
public class View_PRV_LevelHud : Behaviour
{
    [SerializeField] private Behaviour_GenericLife? _playerLife;
    [SerializeField] private TextGraphic? _hitPointsLabel;
    [SerializeField] private string _hitPointsFormat = "{0}";
    [SerializeField] private List<GameObject> _hitPointIcons = new();
    [SerializeField] private TextGraphic? _enemiesLabel;
    [SerializeField] private string _enemiesFormat = "{0}";

    private int _shownHitPoints = int.MinValue;
    private int _shownEnemies = int.MinValue;

    public override void OnEnable()
    {
        _shownHitPoints = int.MinValue;
        _shownEnemies = int.MinValue;
        Refresh();
    }

    public override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var hp = _playerLife.IsAlive() ? Math.Max(0, (int)MathF.Ceiling(_playerLife.HP)) : 0;
        if (hp != _shownHitPoints)
        {
            _shownHitPoints = hp;
            if (_hitPointsLabel.IsAlive()) _hitPointsLabel.text = Format(_hitPointsFormat, hp);
            for (var i = 0; i < _hitPointIcons.Count; i++)
            {
                if (_hitPointIcons[i].IsAlive()) _hitPointIcons[i].SetActive(i < hp);
            }
        }
        var gm = GameManager.instance;
        var enemies = gm.IsAlive() ? gm.enemiesTransform.Count : 0;
        if (enemies != _shownEnemies)
        {
            _shownEnemies = enemies;
            if (_enemiesLabel.IsAlive()) _enemiesLabel.text = Format(_enemiesFormat, enemies);
        }
    }

    private string Format(string format, int value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            Log.Warning($"HUD '{name}': the format \"{format}\" is not usable; showing the number alone.");
            return value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
