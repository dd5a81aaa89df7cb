/*
 * Polls the player's life and the game manager's enemy list each frame and turns changes into
 * label text and icon states. LateUpdate runs Refresh, which compares both counts with those last
 * shown and starts a pop for each lost icon, then AnimatePops, which advances the running pops and
 * hides an icon when its time is up. Both work on a list of remaining times kept parallel to the
 * icon list. Switching on or off ends running pops, and switching on also forces a full redraw.
 */
using System.Globalization;
using Vantaworks;

namespace Parrivo;

/// <summary>
/// The level's heads-up counters: the player's hit points (as a label and as a row of icons, one
/// per point left) and the number of enemies still registered with the game manager. Labels are
/// rewritten only when a count changes. The icon of a lost point pops (swells and vanishes) so the
/// loss is seen.
/// </summary>
public class View_PRV_LevelHud : Behaviour
{
    [SerializeField] private Behaviour_GenericLife? _playerLife;
    [SerializeField] private TextGraphic? _hitPointsLabel;
    [SerializeField] private string _hitPointsFormat = "{0}";
    [SerializeField] private List<GameObject> _hitPointIcons = new();
    [SerializeField] private TextGraphic? _enemiesLabel;
    [SerializeField] private string _enemiesFormat = "{0}";
    [SerializeField] private float _iconPopTime = 0.3f;
    [SerializeField] private float _iconPopScale = 1.8f;

    /// <summary>
    /// Seconds of pop left for the icon at the same index; 0 means not popping.
    /// </summary>
    private readonly List<float> _popLeft = new();

    /// <summary>
    /// No real count is negative, so int.MinValue means nothing shown yet and forces the next
    /// Refresh to write.
    /// </summary>
    private int _shownHitPoints = int.MinValue;
    private int _shownEnemies = int.MinValue;

    /// <summary>True while a lost point's icon is still popping.</summary>
    public bool isPopping
    {
        get
        {
            for (var i = 0; i < _popLeft.Count; i++)
            {
                if (_popLeft[i] > 0f) return true;
            }
            return false;
        }
    }

    public override void OnEnable()
    {
        StopPops();
        _shownHitPoints = int.MinValue;
        _shownEnemies = int.MinValue;
        Refresh();
    }

    public override void OnDisable() => StopPops();

    public override void LateUpdate()
    {
        Refresh();
        AnimatePops(Time.deltaTime);
    }

    private void Refresh()
    {
        // Rounded up, so 0.2 points still show as 1; a missing or destroyed life counts as 0.
        var hp = _playerLife.IsAlive() ? Math.Max(0, (int)MathF.Ceiling(_playerLife.HP)) : 0;
        if (hp != _shownHitPoints)
        {
            // The first count after switching on is shown as it is; later losses pop their icons.
            var popLost = _shownHitPoints != int.MinValue && _iconPopTime > 0f;
            _shownHitPoints = hp;
            if (_hitPointsLabel.IsAlive()) _hitPointsLabel.text = Format(_hitPointsFormat, hp);
            while (_popLeft.Count < _hitPointIcons.Count) _popLeft.Add(0f);
            for (var i = 0; i < _hitPointIcons.Count; i++)
            {
                var icon = _hitPointIcons[i];
                if (!icon.IsAlive()) continue;
                // With three icons, a fall from 3 to 1 keeps icon 0 lit and pops icons 1 and 2.
                if (i < hp)
                {
                    _popLeft[i] = 0f;
                    icon.transform.localScale = Vector3.One;
                    icon.SetActive(true);
                }
                else if (popLost && icon.activeSelf)
                {
                    // An icon already popping keeps its remaining time, so a further loss does not
                    // restart it.
                    if (_popLeft[i] <= 0f) _popLeft[i] = _iconPopTime;
                }
                else
                {
                    _popLeft[i] = 0f;
                    icon.SetActive(false);
                }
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

    private void AnimatePops(float dt)
    {
        for (var i = 0; i < _popLeft.Count && i < _hitPointIcons.Count; i++)
        {
            if (_popLeft[i] <= 0f) continue;
            var icon = _hitPointIcons[i];
            _popLeft[i] -= dt;
            if (!icon.IsAlive()) continue;
            if (_popLeft[i] <= 0f)
            {
                _popLeft[i] = 0f;
                icon.transform.localScale = Vector3.One;
                icon.SetActive(false);
                continue;
            }
            // Runs from 0 to 1 as time runs out: with 0.15 of 0.3 seconds left, t is 0.5 and a pop
            // scale of 1.8 gives 1.4.
            var t = 1f - _popLeft[i] / _iconPopTime;
            icon.transform.localScale = new Vector3(Mathf.Lerp(1f, _iconPopScale, t));
        }
    }

    /// <summary>
    /// Finishes pops at once, restoring normal scale; otherwise an icon could stay swollen while
    /// the HUD is off.
    /// </summary>
    private void StopPops()
    {
        for (var i = 0; i < _popLeft.Count && i < _hitPointIcons.Count; i++)
        {
            if (_popLeft[i] <= 0f) continue;
            _popLeft[i] = 0f;
            if (!_hitPointIcons[i].IsAlive()) continue;
            _hitPointIcons[i].transform.localScale = Vector3.One;
            _hitPointIcons[i].SetActive(false);
        }
    }

    private string Format(string format, int value)
    {
        try
        {
            // A format asking for a missing argument, such as "{1}", throws here and falls back to
            // the plain number.
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            Log.Warning($"HUD '{name}': the format \"{format}\" is not usable; showing the number alone.");
            return value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
