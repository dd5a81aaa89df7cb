namespace Vantaworks;

/// <summary>
/// Recorded touches, one ghost finger state per frame (age −1: no finger that frame). Content may
/// ship a record as <c>_snapshots</c>; at run time it lives in memory for the run.
/// </summary>
public class Data_FingerRecord : DataAsset
{
    [SerializeField] private List<FingerSnapshot> _snapshots = new();

    private readonly List<Finger> _recordedFingers = new();

    public List<Finger> recordedFingers => _recordedFingers;

    public override void OnLoaded()
    {
        _recordedFingers.Clear();
        for (var i = 0; i < _snapshots.Count; i++)
        {
            if (_snapshots[i] is { } s) _recordedFingers.Add(s.ToFinger());
        }
        // The written form is only the way in; the finger list is the record from here on.
        _snapshots = new List<FingerSnapshot>();
    }

    public void AddFinger(Finger newFinger)
    {
        if (newFinger is null) return;
        _recordedFingers.Add(newFinger);
    }

    public void ClearFinger() => _recordedFingers.Clear();
}
