namespace Vantaworks;

/// <summary>
/// Appends one ghost snapshot of the first active finger to a <see cref="Data_FingerRecord"/> at the
/// end of every frame (age −1 when no finger is down). Multi-touch is reduced to the first finger.
/// </summary>
public class Behaviour_RecordFinger : Behaviour
{
    [SerializeField] private bool _recordFromStart;
    [SerializeField] private Data_FingerRecord? _fingers;

    public Data_FingerRecord? fingers => _fingers;

    public bool recordFromStart
    {
        get => _recordFromStart;
        set => _recordFromStart = value;
    }

    public override void LateUpdate()
    {
        if (!_recordFromStart || _fingers is null) return;
        _fingers.AddFinger(Snapshot(TouchInput.fingers));
    }

    /// <summary>A ghost copy of the first finger, or an empty frame. The position history is not kept: the touch layer reuses its list.</summary>
    public static Finger Snapshot(List<Finger> active)
    {
        if (active.Count == 0) return new Finger { isGhost = true, age = -1f };
        var copy = active[0].Clone();
        copy.history = new List<FingerSample>();
        copy.isGhost = true;
        return copy;
    }
}
