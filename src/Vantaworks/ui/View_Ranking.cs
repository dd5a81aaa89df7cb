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
    private readonly Action _updateRankingUI;
    private readonly Action<RankingEntry> _addEntryPosition;
    // Kept, so a list shown again lines its rows up without a new routine.
    private readonly FrameEndCall _lineUp;
    private Manager_Ranking? _subscribed;

    public View_Ranking()
    {
        _updateRankingUI = UpdateRankingUI;
        _addEntryPosition = AddEntryPosition;
        _lineUp = new FrameEndCall(this, UpdateRankingUI);
    }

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
        manager.OnCompetitorAddedAction += _addEntryPosition;
        manager.onRankingUpdated.AddListener(_updateRankingUI);
        // Rows for entries added while this list was away (all of them on the first connect).
        var ranking = manager.ranking;
        for (var i = 0; i < ranking.Count; i++)
        {
            if (FindRow(ranking[i]) is null) AddEntryPosition(ranking[i]);
        }
        _lineUp.Start();
    }

    private void Disconnect()
    {
        var manager = _subscribed;
        _subscribed = null;
        if (manager is null) return;
        manager.OnCompetitorAddedAction -= _addEntryPosition;
        manager.onRankingUpdated.RemoveListener(_updateRankingUI);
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
        var shown = _maxEntriesShown > 0 && _maxEntriesShown < count ? _maxEntriesShown : count;
        // Rows that stay in the list stay where they are (not switched off and on again), so only
        // the rows that leave go away; the rows shown then line up at the end in ranking order.
        for (var i = 0; i < _uiEntries.Count; i++)
        {
            var row = _uiEntries[i];
            if (row.IsAlive() && !IsShown(row, ranking, shown)) row.transform.SetParent(holder, false);
        }
        var reorder = !ReferenceEquals(holder, _entryParent);
        for (var i = 0; i < shown; i++)
        {
            var row = FindRow(ranking[i]);
            if (row is null) continue;
            var t = row.transform;
            if (!ReferenceEquals(t.parent, _entryParent)) t.SetParent(_entryParent, false);
            else if (reorder) t.SetAsLastSibling();
        }
        _onUIRankingUpdated.Invoke();
    }

    /// <summary>Whether <paramref name="row"/> is the row of one of the first <paramref name="shown"/> competitors.</summary>
    private bool IsShown(View_RankingEntry row, IReadOnlyList<RankingEntry> ranking, int shown)
    {
        for (var i = 0; i < shown; i++)
        {
            if (ReferenceEquals(FindRow(ranking[i]), row)) return true;
        }
        return false;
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
