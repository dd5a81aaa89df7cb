namespace Vantaworks;

/// <summary>
/// The ranking as a list of rows, one per competitor, kept in ranking order under
/// <c>_entryParent</c>. It listens while enabled, so a list hidden and shown again catches up.
/// </summary>
public class View_Ranking : Behaviour
{
    [SerializeField] private Transform? _dummyParent;
    [SerializeField] private Transform? _entryParent;
    [SerializeField] private View_RankingEntry? _entryTemplate;
    // How many leading rows the list shows (0: all); the rest wait under the dummy parent.
    [SerializeField] private int _maxEntriesShown;
    [SerializeField] private SceneEvent _onUIRankingUpdated = new();
    [SerializeField] private SceneEvent _onUICompetitorAdded = new();

    private readonly List<View_RankingEntry> _uiEntries = new();
    private Manager_Ranking? _subscribed;
    private Action? _updateRankingUI;

    public IReadOnlyList<View_RankingEntry> uiEntries => _uiEntries;

    public override void OnEnable() => Connect();

    // The manager may wake after this view: connect again once every object is awake.
    public override void Start() => Connect();

    public override void OnDisable() => Disconnect();

    private void Connect()
    {
        var manager = Manager_Ranking.instance;
        if (!manager.IsAlive() || manager.isRemoved || ReferenceEquals(_subscribed, manager)) return;
        Disconnect();
        _subscribed = manager;
        manager.OnCompetitorAddedAction += AddEntryPosition;
        manager.onRankingUpdated.AddListener(_updateRankingUI ??= UpdateRankingUI);
        // Rows for entries added while this list was away (all of them on the first connect).
        var ranking = manager.ranking;
        for (var i = 0; i < ranking.Count; i++)
        {
            if (FindRow(ranking[i]) is null) AddEntryPosition(ranking[i]);
        }
        this.DoOnNextFrame(UpdateRankingUI);
    }

    private void Disconnect()
    {
        var manager = _subscribed;
        _subscribed = null;
        if (manager is null) return;
        manager.OnCompetitorAddedAction -= AddEntryPosition;
        if (_updateRankingUI is not null) manager.onRankingUpdated.RemoveListener(_updateRankingUI);
    }

    private void AddEntryPosition(RankingEntry competitor)
    {
        if (!_entryTemplate.IsAlive() || !_entryParent.IsAlive())
        {
            Log.Warning($"View_Ranking '{name}': no row template or list container; the competitor '{competitor.competitorName}' gets no row.");
            return;
        }
        var row = Instantiate(_entryTemplate, _entryParent);
        row.gameObject.SetActive(true);
        row.InitializeEntry(competitor);
        _uiEntries.Add(row);
        _onUICompetitorAdded.Invoke();
    }

    private void UpdateRankingUI()
    {
        var manager = Manager_Ranking.instance;
        if (!manager.IsAlive() || !_entryParent.IsAlive()) return;
        var ranking = manager.ranking;
        var count = ranking.Count;
        var holder = _dummyParent.IsAlive() ? _dummyParent : transform;
        for (var i = 0; i < _uiEntries.Count; i++)
        {
            if (_uiEntries[i].IsAlive()) _uiEntries[i].transform.SetParent(holder, false);
        }
        var shown = _maxEntriesShown > 0 && _maxEntriesShown < count ? _maxEntriesShown : count;
        for (var i = 0; i < shown; i++)
        {
            var row = FindRow(ranking[i]);
            if (row is not null) row.transform.SetParent(_entryParent, false);
        }
        _onUIRankingUpdated.Invoke();
    }

    private View_RankingEntry? FindRow(RankingEntry entry)
    {
        for (var i = 0; i < _uiEntries.Count; i++)
        {
            var row = _uiEntries[i];
            if (row.IsAlive() && ReferenceEquals(row.myEntry, entry)) return row;
        }
        return null;
    }
}
