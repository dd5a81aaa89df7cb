namespace Vantaworks.Platform;

/// <summary>
/// The simulated ad network's answers on the frame loop's clock: each falls due at a time of
/// <see cref="Time.unscaledTimeAsDouble"/> and runs on the main thread at the end of the first frame
/// that reaches it, oldest first, so a run with fixed frames sees every answer at the same frame.
/// </summary>
internal sealed class AdNoticeSchedule : IFrameSystem
{
    private readonly List<(double due, long order, Action notice)> _pending = [];
    private readonly List<(double due, long order, Action notice)> _due = [];
    private long _nextOrder;

    public int order => SystemOrder.UI;

    public static double now => Time.unscaledTimeAsDouble;

    public void Add(double due, Action notice)
    {
        lock (_pending) _pending.Add((due, _nextOrder++, notice));
        Engine.EnsureSystem(this);
    }

    public void OnFixedStep(float step)
    {
    }

    public void OnFrameUpdate()
    {
    }

    public void OnFrameEnd()
    {
        if (_pending.Count == 0) return;
        var time = now + 1e-9;
        // What falls due now is taken out first; answers it schedules wait for a later frame.
        lock (_pending)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].due > time) continue;
                _due.Add(_pending[i]);
                _pending.RemoveAt(i--);
            }
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        foreach (var (_, _, notice) in _due)
        {
            try
            {
                notice();
            }
            catch (Exception e)
            {
                Log.Error($"An ad notice handler failed: {e}");
            }
        }
        _due.Clear();
    }

    public void OnEngineReset()
    {
        lock (_pending) _pending.Clear();
        _due.Clear();
        Engine.RemoveSystem(this);
    }
}
