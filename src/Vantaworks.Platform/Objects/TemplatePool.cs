namespace Vantaworks.Platform;

/// <summary>
/// Copies of one template that were destroyed whole, kept to be handed out again by the next
/// instantiation of that template. Game code still instantiates and destroys: a copy dies as any
/// object does (disabled, destroyed, its calls, routines and tweens ended), and comes back as a
/// fresh one would (the template's values, woken, enabled and started again).
/// </summary>
internal sealed class TemplatePool
{
    // Every pool made since the engine started, so a reset can empty them.
    private static readonly List<TemplatePool> All = new();

    private readonly Queue<PooledCopy> _free = new();

    /// <summary>Copies of templates made new since the process started (reuses not counted): for benches that wait for the pools to fill.</summary>
    internal static long copiesMade;

    private TemplatePool()
    {
    }

    public static TemplatePool Of(GameObject template)
    {
        if (template._pool is { } known) return known;
        var pool = new TemplatePool();
        template._pool = pool;
        All.Add(pool);
        return pool;
    }

    /// <summary>
    /// A copy destroyed in a frame that has ended, reset to the template; null when there is none. A
    /// copy destroyed in this frame waits for the next, so whoever saw it die sees it dead meanwhile.
    /// </summary>
    public PooledCopy? Take()
    {
        while (_free.Count > 0)
        {
            var copy = _free.Peek();
            if (copy.returnedFrame >= Engine.framesEnded) return null;
            _free.Dequeue();
            if (copy.Revive()) return copy;
        }
        return null;
    }

    public void Return(PooledCopy copy)
    {
        copy.returnedFrame = Engine.framesEnded;
        _free.Enqueue(copy);
    }

    /// <summary>Forgets every kept copy: an engine reset starts from nothing.</summary>
    public static void ResetAll()
    {
        foreach (var pool in All) pool._free.Clear();
    }
}
