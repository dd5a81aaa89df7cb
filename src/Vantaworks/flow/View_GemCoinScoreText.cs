/*
 * Start subscribes to the one game manager event that matches textType and shows the current value
 * at once; each later event goes through Show, which sets the text and then raises
 * UpdateTextEvent. Coin and gem texts come from a table prepared by WriteAhead where possible, the
 * rest are written on demand. OnDestroy ends the subscription.
 */
using System.Globalization;

namespace Vantaworks;

/// <summary>Shows the game manager's coins, gems or score on the text of its object, refreshed on the manager's update events.</summary>
public class View_GemCoinScoreText : Behaviour
{
    public enum TextType
    {
        Coin = 0,
        Gem = 1,
        Score = 2,
    }

    public delegate void OnUpdateTextEvent();

    [SerializeField] private TextType textType = TextType.Coin;
    [SerializeField] private string _textPrefix = "Level ";
    [SerializeField] private string _textSufix = "";

    // Coins and gems go up one by one in play: the texts of the next values are written as the label
    // starts, so a pickup makes no new string.
    private const int TextsAhead = 48;
    private readonly string?[] _ahead = new string?[TextsAhead];
    /// <summary>
    /// The value behind _ahead[0]. While it is NaN each comparison in TextOf fails, so texts are
    /// written fresh, as happens for the score.
    /// </summary>
    private float _aheadFrom = float.NaN;

    private TextGraphic? _genericText;
    private GameManager? _subscribed;

    public event OnUpdateTextEvent? UpdateTextEvent;

    public override void Awake() => _genericText = GetComponent<TextGraphic>();

    public override void Start()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        _subscribed = gm;
        switch (textType)
        {
            case TextType.Coin: gm.OnUpdateCoins += UpdateCoinText; WriteAhead(gm.coins); UpdateCoinText(); break;
            case TextType.Gem: gm.OnUpdateGems += UpdateGemText; WriteAhead(gm.gems); UpdateGemText(); break;
            case TextType.Score: gm.OnUpdateScore += UpdateScoreText; UpdateScoreText(); break;
        }
    }

    private void WriteAhead(float from)
    {
        if (!float.IsFinite(from) || from != MathF.Floor(from)) return;
        _aheadFrom = from;
        for (var i = 0; i < TextsAhead; i++) _ahead[i] = Write(from + i);
    }

    public override void OnDestroy()
    {
        var gm = _subscribed;
        if (gm is null) return;
        _subscribed = null;
        // Removing a handler that was never added does nothing, so all three go without checking
        // textType.
        gm.OnUpdateCoins -= UpdateCoinText;
        gm.OnUpdateGems -= UpdateGemText;
        gm.OnUpdateScore -= UpdateScoreText;
    }

    private void UpdateCoinText() => Show(_subscribed?.coins ?? 0f);

    private void UpdateGemText() => Show(_subscribed?.gems ?? 0f);

    private void UpdateScoreText() => Show(_subscribed?.score ?? 0f);

    private void Show(float value)
    {
        if (_genericText.IsAlive()) _genericText.text = TextOf(value);
        UpdateTextEvent?.Invoke();
    }

    private string TextOf(float value)
    {
        var i = value - _aheadFrom;
        // With a table from 10, value 13 gives i = 3 and the stored text; 60 gives 50, past the 48
        // entries, and 12.5 is not whole, so both are written anew.
        return i >= 0f && i < TextsAhead && i == MathF.Floor(i) ? _ahead[(int)i] ?? Write(value) : Write(value);
    }

    private string Write(float value) => _textPrefix + value.ToString("G", CultureInfo.InvariantCulture) + _textSufix;
}
