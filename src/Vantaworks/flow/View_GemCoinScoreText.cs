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
            case TextType.Coin: gm.OnUpdateCoins += UpdateCoinText; UpdateCoinText(); break;
            case TextType.Gem: gm.OnUpdateGems += UpdateGemText; UpdateGemText(); break;
            case TextType.Score: gm.OnUpdateScore += UpdateScoreText; UpdateScoreText(); break;
        }
    }

    public override void OnDestroy()
    {
        var gm = _subscribed;
        if (gm is null) return;
        _subscribed = null;
        gm.OnUpdateCoins -= UpdateCoinText;
        gm.OnUpdateGems -= UpdateGemText;
        gm.OnUpdateScore -= UpdateScoreText;
    }

    private void UpdateCoinText() => Show(_subscribed?.coins ?? 0f);

    private void UpdateGemText() => Show(_subscribed?.gems ?? 0f);

    private void UpdateScoreText() => Show(_subscribed?.score ?? 0f);

    private void Show(float value)
    {
        if (_genericText.IsAlive()) _genericText.text = _textPrefix + value.ToString("G", CultureInfo.InvariantCulture) + _textSufix;
        UpdateTextEvent?.Invoke();
    }
}
