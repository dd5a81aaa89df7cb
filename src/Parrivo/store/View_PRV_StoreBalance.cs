/*
 * Subscribes to the game manager's coin and gem events while enabled, and rewrites both texts when
 * either is raised.
 */
using System.Globalization;
using Vantaworks;

namespace Parrivo;

/// <summary>The player's coins and gems, kept up to date from the game manager.</summary>
public class View_PRV_StoreBalance : Behaviour
{
    [SerializeField] private Text? _coinsText;
    [SerializeField] private Text? _gemsText;

    /// <summary>
    /// Kept from OnEnable so that OnDisable unsubscribes from the same manager.
    /// </summary>
    private GameManager? _manager;

    public override void OnEnable()
    {
        _manager = GameManager.instance;
        if (!_manager.IsAlive()) return;
        _manager.OnUpdateCoins += Refresh;
        _manager.OnUpdateGems += Refresh;
        // Fills the texts now, as they would otherwise keep their old content until the next
        // event.
        Refresh();
    }

    public override void OnDisable()
    {
        if (!_manager.IsAlive()) return;
        _manager.OnUpdateCoins -= Refresh;
        _manager.OnUpdateGems -= Refresh;
    }

    private void Refresh()
    {
        if (!_manager.IsAlive()) return;
        if (_coinsText.IsAlive()) _coinsText.text = _manager.coins.ToString("0", CultureInfo.CurrentCulture);
        if (_gemsText.IsAlive()) _gemsText.text = _manager.gems.ToString("0", CultureInfo.CurrentCulture);
    }
}
