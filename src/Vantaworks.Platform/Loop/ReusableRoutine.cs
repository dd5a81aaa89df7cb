using System.Collections;

namespace Vantaworks.Platform;

/// <summary>
/// A routine that a behaviour keeps and starts again and again (a cool-down after every arrival,
/// a cannon's firing round): each start runs it from its first step, and once a run is over the
/// engine hands out the same handle for the next, so restarting it makes no garbage. One run at a
/// time: stop the last before starting it again.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    internal Coroutine? _handle;
    private int _step;
    private object? _current;

    protected ReusableRoutine()
    {
    }

    /// <summary>
    /// A routine that only <paramref name="owner"/> runs: its handle (and the owner's list of
    /// running routines) are made now, with the owner, so not even the first start allocates.
    /// </summary>
    protected ReusableRoutine(Behaviour owner)
    {
        owner._routines ??= new List<Coroutine>(2);
        _handle = new Coroutine(owner, this) { root = this, isDone = true };
    }

    public object? Current => _current;

    /// <summary>
    /// Runs the part of the routine after wait number <paramref name="step"/> (0: the start). Returns
    /// true with what to wait for next in <paramref name="wait"/> (as a routine yields it), or false when done.
    /// </summary>
    protected abstract bool Step(int step, out object? wait);

    public bool MoveNext()
    {
        if (Step(_step++, out _current)) return true;
        _current = null;
        return false;
    }

    public void Reset()
    {
        _step = 0;
        _current = null;
    }
}
