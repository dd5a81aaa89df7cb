namespace Vantaworks;

/// <summary>
/// The scene's leaderboard: one <see cref="RankingEntry"/> per competitor, highest score first
/// after every update. The first live manager of a scene wins; later ones remove themselves.
/// </summary>
public class Manager_Ranking : Behaviour
{
    public const string PLAYER_TAG = "Player";
    public const string PLAYER_NAME = "YOU";

    public static Manager_Ranking? instance;

    [SerializeField] private int _numberOfEntriesHighlighted = 3;
    [SerializeField] private float _widthSizeModifier = 20f;
    [SerializeField] private float _numberToWin = 20f;
    [SerializeField] private SceneEvent _onRankingUpdated = new();
    [SerializeField] private SceneEvent _onCompetitorAdded = new();

    private List<RankingEntry> _ranking = new();
    private List<RankingEntry> _sortBuffer = new();

    /// <summary>Raised after every new entry, after <c>_onCompetitorAdded</c>.</summary>
    public event Action<RankingEntry>? OnCompetitorAddedAction;

    public int numberOfEntriesHighlighted => _numberOfEntriesHighlighted;

    public float widthSizeModifier => _widthSizeModifier;

    public float numberToWin => _numberToWin;

    public IReadOnlyList<RankingEntry> ranking => _ranking;

    public SceneEvent onRankingUpdated => _onRankingUpdated;

    public SceneEvent onCompetitorAdded => _onCompetitorAdded;

    /// <summary>True once this manager gave way to another that was already live.</summary>
    public bool isRemoved { get; private set; }

    public override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            isRemoved = true;
            Destroy(this);
            return;
        }
        instance = this;
    }

    public void SetNumberToWin(float newValue) => _numberToWin = newValue;

    public void AddCompetitor(Transform competitor)
    {
        if (!competitor.IsAlive())
        {
            Log.Warning("Manager_Ranking: a competitor that no longer exists cannot join the ranking.");
            return;
        }
        var n = Random.Range(1, 100);
        var isPlayer = competitor.root.gameObject.CompareTag(PLAYER_TAG);
        var entry = new RankingEntry("Player" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), competitor, isPlayer, 0f);
        if (isPlayer) entry.ChangeName(PLAYER_NAME);
        _ranking.Add(entry);
        // The sort's second list gets its room as competitors join, not at the first sort in play.
        if (_sortBuffer.Capacity < _ranking.Capacity) _sortBuffer.Capacity = _ranking.Capacity;
        _onCompetitorAdded.Invoke();
        OnCompetitorAddedAction?.Invoke(entry);
    }

    public void UpdateCompetitorScore(Transform competitor, float newScore)
    {
        for (var i = 0; i < _ranking.Count; i++)
        {
            if (!ReferenceEquals(_ranking[i].competitorTransform, competitor)) continue;
            _ranking[i].SetScore(newScore);
            break;
        }
        UpdateRanking();
    }

    /// <summary>The entry standing for <paramref name="competitor"/>, or null when it never joined.</summary>
    public RankingEntry? FindEntry(Transform? competitor)
    {
        for (var i = 0; i < _ranking.Count; i++)
        {
            if (ReferenceEquals(_ranking[i].competitorTransform, competitor)) return _ranking[i];
        }
        return null;
    }

    /// <summary>The 0-based place of <paramref name="entry"/>, or −1 when it is not in the ranking.</summary>
    public int IndexOf(RankingEntry? entry) => entry is null ? -1 : _ranking.IndexOf(entry);

    private void UpdateRanking()
    {
        // Insertion sort into a second list: stable, and no allocation once both lists have grown.
        var sorted = _sortBuffer;
        sorted.Clear();
        for (var i = 0; i < _ranking.Count; i++)
        {
            var e = _ranking[i];
            var at = sorted.Count;
            while (at > 0 && sorted[at - 1].competitorScore < e.competitorScore) at--;
            sorted.Insert(at, e);
        }
        _sortBuffer = _ranking;
        _ranking = sorted;
        RememberThemes();
        _onRankingUpdated.Invoke();
    }

    // Each competitor's theme colour is noted while it is there, for rows made after it is gone.
    private void RememberThemes()
    {
        for (var i = 0; i < _ranking.Count; i++)
        {
            var e = _ranking[i];
            if (e.themeColor.HasValue || !e.competitorTransform.IsAlive()) continue;
            var data = e.competitorTransform.GetComponent<View_ColorChanger>()?.colorData;
            if (data.IsAlive()) e.RememberThemeColor(View_RankingEntry.ThemeColorOf(data));
        }
    }
}
