/*
 * Binds one pooled row to a ranking entry and keeps its labels, size and tint in step with it.
 * InitializeEntry caches the components and stores the entry; from then on the manager's
 * onRankingUpdated and the entry's _OnNameUpdated push changes into the row. Both subscriptions
 * last only while the row is enabled, so OnEnable subscribes again and then rereads everything.
 * The values last written are kept, so an update that changes nothing formats no text.
 */
using System.Globalization;

namespace Vantaworks;

/// <summary>
/// One row of a <see cref="View_Ranking"/>: place, name and score of a competitor, widened when
/// it leads and tinted with the competitor's "ui" theme colour. It listens while enabled.
/// </summary>
public class View_RankingEntry : Behaviour
{
    public const string UI_COLOR_LABEL = "ui";

    [SerializeField] private float _backgroundTransparencyValue = 0.6f;
    [SerializeField] private bool _usePercentage = true;
    [SerializeField] private TextGraphic? _positionText;
    [SerializeField] private TextGraphic? _nameText;
    [SerializeField] private TextGraphic? _scoreText;

    private RankingEntry? _myEntry;
    private RectTransform? _entryRectTransform;
    private Image? _entryBackgroundImage;
    private Vector2 _entryDefaultSize;
    private Manager_Ranking? _subscribedManager;
    private RankingEntry? _subscribedEntry;
    /// <summary>
    /// Built once in the constructor, so subscribing and unsubscribing pass the same delegate and
    /// re-enabling a row allocates none.
    /// </summary>
    private readonly Action _updateEntry;
    private readonly Action _updateName;
    // Kept with the row (rows are pooled): each showing looks at its colour again without a new routine.
    private readonly FrameEndCall _checkColor;
    /// <summary>
    /// Set once a colour has been applied, which stops UpdateEntry from looking again. The look
    /// started by InitializeEntry ignores it, so a row given another entry is still checked.
    /// </summary>
    private bool _tinted;
    private bool _warnedNoTheme;
    // The score and place texts last written and what they were made from: while the label still
    // shows that very text, the same values are not written out again.
    private float _shownScore = float.NaN;
    private float _shownOutOf = float.NaN;
    private string? _shownScoreText;
    private int _shownPlace = -1;
    private string? _shownPlaceText;

    public View_RankingEntry()
    {
        _updateEntry = UpdateEntry;
        _updateName = UpdateName;
        _checkColor = new FrameEndCall(this, CheckColorGUI);
    }

    public RankingEntry? myEntry => _myEntry;

    public RectTransform? entryRectTransform => _entryRectTransform;

    public void InitializeEntry(RankingEntry entry)
    {
        _entryBackgroundImage = GetComponent<Image>();
        _entryRectTransform = GetComponent<RectTransform>();
        if (_entryRectTransform is not null) _entryDefaultSize = _entryRectTransform.sizeDelta;
        _myEntry = entry;
        SetText(_nameText, entry.competitorName);
        _checkColor.Start();
        UpdateScore();
        // A row set up while inactive subscribes later, in OnEnable.
        if (isActiveAndEnabled) Connect();
    }

    public override void OnEnable()
    {
        // A row can be enabled before it has an entry; InitializeEntry then connects it.
        if (_myEntry is null) return;
        Connect();
        // Catch up with what changed while hidden.
        UpdateName();
        UpdateEntry();
    }

    public override void Start()
    {
        if (_myEntry is not null) UpdateEntry();
    }

    public override void OnDisable() => Disconnect();

    public void UpdateBackgroundColor(Color newColor)
    {
        if (!_entryBackgroundImage.IsAlive()) return;
        _entryBackgroundImage.color = new Color(newColor.r, newColor.g, newColor.b, _backgroundTransparencyValue);
    }

    /// <summary>
    /// Can be called repeatedly: each subscription moves only when its source is a different
    /// object, so nothing is subscribed twice. A row given a new entry drops the old entry's name
    /// event first. Without a live manager the present manager subscription is left as it is.
    /// </summary>
    private void Connect()
    {
        var manager = Manager_Ranking.instance;
        if (!ReferenceEquals(_subscribedManager, manager) && manager.IsAlive())
        {
            _subscribedManager?.onRankingUpdated.RemoveListener(_updateEntry);
            _subscribedManager = manager;
            manager.onRankingUpdated.AddListener(_updateEntry);
        }
        if (!ReferenceEquals(_subscribedEntry, _myEntry))
        {
            if (_subscribedEntry is not null) _subscribedEntry._OnNameUpdated -= _updateName;
            _subscribedEntry = _myEntry;
            if (_myEntry is not null) _myEntry._OnNameUpdated += _updateName;
        }
    }

    private void Disconnect()
    {
        _subscribedManager?.onRankingUpdated.RemoveListener(_updateEntry);
        if (_subscribedEntry is not null) _subscribedEntry._OnNameUpdated -= _updateName;
        // Cleared so that the next Connect sees a difference and subscribes again, even to the
        // same manager and entry.
        _subscribedManager = null;
        _subscribedEntry = null;
    }

    private void UpdateEntry()
    {
        // A competitor may take its theme after the row's first look: look again until tinted.
        if (!_tinted && _myEntry is not null) CheckColorGUI();
        UpdateScore();
        UpdatePositionText();
        UpdateSize();
    }

    private void UpdateScore()
    {
        if (_myEntry is null) return;
        var manager = Manager_Ranking.instance;
        var score = _myEntry.competitorScore;
        // Negative infinity marks the plain score. A change of numberToWin, or a manager appearing
        // or going, thus alters the compared pair and forces a rewrite even when the score is the
        // same.
        var outOf = _usePercentage && manager.IsAlive() ? (float)manager.numberToWin : float.NegativeInfinity;
        if (score.Equals(_shownScore) && outOf.Equals(_shownOutOf) && Shows(_scoreText, _shownScoreText)) return;
        _shownScore = score;
        _shownOutOf = outOf;
        // At most seven significant digits: score 1 with numberToWin 3 gives 33.33333%, and 3 of 8
        // gives 37.5%, with the decimal sign of the player's culture.
        _shownScoreText = _usePercentage && manager.IsAlive()
            ? (score * 100f / manager.numberToWin).ToString("G7", CultureInfo.CurrentCulture) + "%"
            : score.ToString("G7", CultureInfo.CurrentCulture);
        SetText(_scoreText, _shownScoreText);
    }

    private void UpdatePositionText()
    {
        var manager = Manager_Ranking.instance;
        if (!manager.IsAlive()) return;
        var k = manager.IndexOf(_myEntry);
        // An entry the manager does not list keeps its last place text. Index 0 is written as
        // "1.".
        if (k < 0 || (k == _shownPlace && Shows(_positionText, _shownPlaceText))) return;
        _shownPlace = k;
        _shownPlaceText = (k + 1).ToString(CultureInfo.InvariantCulture) + ".";
        SetText(_positionText, _shownPlaceText);
    }

    private void UpdateSize()
    {
        var rect = _entryRectTransform;
        var manager = Manager_Ranking.instance;
        if (!rect.IsAlive() || !manager.IsAlive()) return;
        // Starts from the default size, not the current one, so repeated updates do not add up.
        // With three highlighted entries and a modifier of 10, indexes 0, 1 and 2 gain 30, 20 and
        // 10; the rest return to the default.
        var size = _entryDefaultSize;
        var k = manager.IndexOf(_myEntry);
        if (k >= 0 && k < manager.numberOfEntriesHighlighted) size.X += manager.widthSizeModifier * (manager.numberOfEntriesHighlighted - k);
        rect.sizeDelta = size;
    }

    private void UpdateName()
    {
        if (_myEntry is not null) SetText(_nameText, _myEntry.competitorName);
    }

    private void CheckColorGUI()
    {
        var entry = _myEntry;
        if (entry is null) return;
        var competitor = entry.competitorTransform;
        if (!competitor.IsAlive())
        {
            // Gone (knocked out): the colour it showed while it was there.
            if (entry.themeColor is { } kept)
            {
                UpdateBackgroundColor(kept);
                _tinted = true;
            }
            return;
        }
        var changer = competitor.GetComponent<View_ColorChanger>();
        // Leaves _tinted false, so the next ranking update looks again.
        if (changer is null) return;
        var data = changer.colorData;
        if (!data.IsAlive())
        {
            if (!_warnedNoTheme) Log.Warning($"Ranking row of '{entry.competitorName}': its colour changer has no theme; the row keeps its colour.");
            _warnedNoTheme = true;
            return;
        }
        var color = ThemeColorOf(data);
        // Stored while the competitor is there to be asked; the branch for a gone competitor has
        // only the entry to read a colour from.
        entry.RememberThemeColor(color);
        UpdateBackgroundColor(color);
        _tinted = true;
    }

    /// <summary>The first colour of <paramref name="data"/> labelled "ui", or white without one.</summary>
    public static Color ThemeColorOf(Data_ColorData data)
    {
        var list = data.colorDataList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is null || list[i].label != UI_COLOR_LABEL) continue;
            return list[i].color;
        }
        return Color.white;
    }

    /// <summary>
    /// Compares the string objects, not their characters: text put in the label by other code
    /// counts as not shown and is written over at the next update.
    /// </summary>
    private static bool Shows(TextGraphic? label, string? text) => text is not null && label.IsAlive() && ReferenceEquals(label.text, text);

    private static void SetText(TextGraphic? label, string text)
    {
        if (label.IsAlive()) label.text = text;
    }
}
