/*
 * Drives coroutines from the frame loop: Start gets a handle from Handle and runs it at once, Step
 * calls MoveNext until Park files the handle in a waiting list, and the frame, end-of-frame and
 * fixed passes walk their lists through Resume. Entries pair a handle with its run number, so
 * Finish need not search the lists; a pass drops entries whose run is over or replaced. The lists
 * are shared static state without locks, so calls must come from one thread.
 */
using System.Collections;

namespace Vantaworks.Platform;

/// <summary>Runs routines: steps them, parks them by what they wait for, and resumes them at their point of the frame.</summary>
internal static class Routines
{
    // Each parked routine with the run it was parked in: a reused handle's stale entries are skipped.
    private static List<(Coroutine co, int run)> _frame = new();
    private static List<(Coroutine co, int run)> _endOfFrame = new();
    private static List<(Coroutine co, int run)> _fixed = new();
    private static List<(Coroutine co, int run)> _spare = new();

    /// <summary>
    /// The first step runs before this returns, so a routine that never waits comes back already
    /// done. Handle is called before the owner is checked, so restarting a reusable routine ends
    /// its current run even when the new one cannot start.
    /// </summary>
    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = Handle(owner, routine);
        if (owner._destroyed || !owner.gameObject._live)
        {
            Log.Warning($"A routine of '{owner.GetType().Name}' could not start because '{owner.name}' is not active.");
            co.isDone = true;
            return co;
        }
        (owner._routines ??= new List<Coroutine>(2)).Add(co);
        Step(co);
        return co;
    }

    /// <summary>A new handle, or for a reusable routine the one of its last run once that run is over.</summary>
    private static Coroutine Handle(Behaviour owner, IEnumerator routine)
    {
        if (routine is not ReusableRoutine reusable) return new Coroutine(owner, routine) { root = routine };
        // One run at a time: a run still under way ends here, as the new one starts from the top.
        if (reusable._handle is { isDone: false } running) Finish(running);
        reusable.Reset();
        if (reusable._handle is not { isDone: true } co) return reusable._handle = new Coroutine(owner, routine) { root = routine };
        // Entries from the last run may still sit in a list. If they carry run 3 and the handle is
        // now at 4, Resume skips them; without the increase, an old wait could resume the new run
        // early.
        co.run++;
        co.owner = owner;
        co.current = routine;
        co.outer?.Clear();
        co.wait = default;
        co.resumeAt = 0;
        co.condition = null;
        co.awaited = null;
        co.isDone = false;
        return co;
    }

    public static void Stop(Behaviour owner, Coroutine? co)
    {
        if (co is null || co.isDone || !ReferenceEquals(co.owner, owner)) return;
        Finish(co);
    }

    public static void StopAll(Behaviour owner)
    {
        var list = owner._routines;
        if (list is null || list.Count == 0) return;
        // Goes backwards because Finish removes the handle from this same list.
        for (var i = list.Count - 1; i >= 0; i--) Finish(list[i]);
        list.Clear();
    }

    private static void Finish(Coroutine co)
    {
        if (co.isDone) return;
        co.isDone = true;
        co.current = null;
        co.outer = null;
        co.condition = null;
        co.awaited = null;
        co.owner?._routines?.Remove(co);
    }

    /// <summary>Advances a routine until its next wait, then parks it.</summary>
    private static void Step(Coroutine co)
    {
        while (!co.isDone)
        {
            var e = co.current!;
            bool moved;
            try
            {
                moved = e.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"A routine of '{co.owner?.GetType().Name}' on '{co.owner?.name}' failed: {ex}");
                // An exception in a nested routine ends the outer ones too, since they share this
                // handle.
                Finish(co);
                return;
            }
            if (co.isDone) return; // stopped from inside its own step
            if (!moved)
            {
                if (co.outer is { Count: > 0 })
                {
                    // A finished inner routine hands back to the one that yielded it, which goes
                    // on in the same pass without losing a frame.
                    co.current = co.outer.Pop();
                    continue;
                }
                Finish(co);
                return;
            }
            if (Park(co, e.Current)) return;
        }
    }

    /// <summary>Files the routine under what it yielded; false when it should go on at once (a nested routine).</summary>
    private static bool Park(Coroutine co, object? yielded)
    {
        switch (yielded)
        {
            case null:
                co.wait = RoutineWait.NextFrame;
                Enlist(_frame, co);
                return true;
            case WaitForEndOfFrame:
                co.wait = RoutineWait.EndOfFrame;
                Enlist(_endOfFrame, co);
                return true;
            case WaitForFixedUpdate:
                co.wait = RoutineWait.FixedStep;
                Enlist(_fixed, co);
                return true;
            case WaitForSeconds s:
                co.wait = RoutineWait.ScaledSeconds;
                // The deadline is fixed at the yield: 0.5 seconds yielded at 10.0 is due at 10.5,
                // and the routine resumes on the first frame pass that finds that time reached.
                co.resumeAt = Time.timeAsDouble + s.seconds;
                Enlist(_frame, co);
                return true;
            case WaitForSecondsRealtime r:
                co.wait = RoutineWait.RealSeconds;
                co.resumeAt = Time.unscaledTimeAsDouble + r.seconds;
                Enlist(_frame, co);
                return true;
            case CustomYieldInstruction c:
                // A condition already met still costs one frame, as does a routine already over
                // below.
                if (!c.keepWaiting) goto case null;
                co.wait = RoutineWait.Condition;
                co.condition = c;
                Enlist(_frame, co);
                return true;
            case Coroutine other:
                if (other.isDone) goto case null;
                co.wait = RoutineWait.Routine;
                co.awaited = other;
                Enlist(_frame, co);
                return true;
            case IEnumerator nested:
                (co.outer ??= new Stack<IEnumerator>(2)).Push(co.current!);
                co.current = nested;
                return false;
            default:
                // Any other value waits one frame.
                goto case null;
        }
    }

    public static void ResumeFrame() => Resume(ref _frame);

    public static void ResumeEndOfFrame() => Resume(ref _endOfFrame);

    public static void ResumeFixed() => Resume(ref _fixed);

    private static void Resume(ref List<(Coroutine co, int run)> list)
    {
        if (list.Count == 0) return;
        // Routines that park again in the same list wait for its next pass.
        var pass = list;
        // Swapping in the empty spare lets steps add to the list while the old one is walked; the
        // old one is cleared at the end and serves as the next spare.
        list = _spare;
        _spare = pass;
        for (var i = 0; i < pass.Count; i++)
        {
            var (co, run) = pass[i];
            if (co.isDone || run != co.run) continue;
            if (IsDue(co))
            {
                co.condition = null;
                co.awaited = null;
                Step(co);
            }
            else
            {
                Enlist(list, co);
            }
        }
        pass.Clear();
    }

    /// <summary>
    /// The small tolerance keeps a deadline reached through summed frame times from slipping a
    /// frame through rounding. An awaited routine that ends earlier in the same pass releases its
    /// waiter in that pass; one that ends later in it does so on the next.
    /// </summary>
    private static bool IsDue(Coroutine co) => co.wait switch
    {
        RoutineWait.ScaledSeconds => Time.timeAsDouble >= co.resumeAt - 1e-9,
        RoutineWait.RealSeconds => Time.unscaledTimeAsDouble >= co.resumeAt - 1e-9,
        RoutineWait.Condition => !KeepWaiting(co),
        RoutineWait.Routine => co.awaited is null || co.awaited.isDone,
        _ => true,
    };

    private static bool KeepWaiting(Coroutine co)
    {
        try
        {
            return co.condition!.keepWaiting;
        }
        catch (Exception ex)
        {
            Log.Error($"A wait condition of '{co.owner?.GetType().Name}' failed: {ex}");
            Finish(co);
            // True reports "not due", so Resume files the ended routine once more and the next
            // pass drops it by isDone.
            return true;
        }
    }

    private static void Enlist(List<(Coroutine co, int run)> list, Coroutine co) => list.Add((co, co.run));

    public static void Clear()
    {
        _frame.Clear();
        _endOfFrame.Clear();
        _fixed.Clear();
        // During a pass this is the list being walked, so clearing it also ends that loop.
        _spare.Clear();
    }
}
