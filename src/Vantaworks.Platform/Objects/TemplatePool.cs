namespace Vantaworks.Platform;

/// <summary>
/// Copies of one original (a template, or a scene object that is copied) that were destroyed
/// whole, kept to be handed out again by the next instantiation of that original. The pool hangs on
/// its original and goes with it. Game code still instantiates and destroys: a copy dies as any
/// object does (disabled, destroyed, its calls, routines and tweens ended), and comes back as a
/// fresh one would (the template's values, woken, enabled and started again).
/// </summary>
internal sealed class TemplatePool
{
    // Engine resets so far: a pool made before the last one forgets its copies.
    private static int _epoch;
    private int _madeIn = _epoch;

    private readonly Queue<PooledCopy> _free = new();

    /// <summary>
    /// Frames a copy stays dead before it is handed out again: code that holds a reference and looks
    /// at it now and then (a timer, a slow poll) still sees it gone before it comes back as another.
    /// </summary>
    internal const int ReuseAfterFrames = 30;

    /// <summary>Copies of templates (not of scene objects, whose pools go with their scene) made new since the process started, reuses not counted: for benches that wait for the pools to fill.</summary>
    internal static long copiesMade;

    private TemplatePool()
    {
    }

    public static TemplatePool Of(GameObject template)
    {
        if (template._pool is { } known) return known;
        var pool = new TemplatePool();
        template._pool = pool;
        return pool;
    }

    /// <summary>
    /// A copy destroyed <see cref="ReuseAfterFrames"/> or more frames ago, reset to the template; null
    /// when there is none. Whoever saw it die sees it dead meanwhile.
    /// </summary>
    public PooledCopy? Take()
    {
        if (_madeIn != _epoch)
        {
            _free.Clear();
            _madeIn = _epoch;
        }
        while (_free.Count > 0)
        {
            var copy = _free.Peek();
            if (Engine.framesEnded - copy.returnedFrame < ReuseAfterFrames) return null;
            _free.Dequeue();
            if (copy.Revive()) return copy;
        }
        return null;
    }

    public void Return(PooledCopy copy)
    {
        if (_madeIn != _epoch)
        {
            _free.Clear();
            _madeIn = _epoch;
        }
        copy.returnedFrame = Engine.framesEnded;
        _free.Enqueue(copy);
    }

    /// <summary>Forgets every kept copy: an engine reset starts from nothing.</summary>
    public static void ResetAll() => _epoch++;
}
