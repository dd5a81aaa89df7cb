/*
 * Keeps timed calls in one list: Schedule resolves the method and adds an entry, Cancel only marks
 * entries, and RunDue invokes what is due, then has RemoveEnded compact the list. Marking instead
 * of removing lets a running call cancel others without shifting the entries RunDue is walking.
 * Ended entries go to Spare for reuse, and resolved invokers stay in Methods by type and name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>
/// Calls scheduled on a behaviour by method name, in game time. They go on while the behaviour is
/// disabled and end only when cancelled or when the behaviour is destroyed.
/// </summary>
internal static class ScheduledCalls
{
    private sealed class Entry
    {
        public Behaviour target = null!;
        public string name = "";
        public MethodInvoker invoker = null!;
        public double due;
        public float period;
        public bool cancelled;
    }

    private static readonly List<Entry> Entries = new();
    // Entries of ended calls, for the next ones (components schedule every few seconds).
    private static readonly Stack<Entry> Spare = new();
    /// <summary>
    /// A failed lookup is stored as null, so later requests for a missing method skip the
    /// reflection search too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInvoker?> Methods = new();

    public static void Schedule(Behaviour target, string methodName, float delay, float period)
    {
        if (target._destroyed) return;
        var invoker = Resolve(target.GetType(), methodName);
        if (invoker is null)
        {
            Log.Error($"'{target.GetType().Name}.{methodName}' could not be scheduled: there is no such method without parameters.");
            return;
        }
        var entry = Spare.Count > 0 ? Spare.Pop() : new Entry();
        entry.target = target;
        entry.name = methodName;
        entry.invoker = invoker;
        entry.due = Time.timeAsDouble + Math.Max(0f, delay);
        entry.period = period;
        entry.cancelled = false;
        Entries.Add(entry);
    }

    /// <summary>Finds the method on the runtime type first, so an override is the one that runs.</summary>
    private static MethodInvoker? Resolve(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        // Walks up one type at a time because reflection on a derived type does not return the
        // private methods of its bases.
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return MethodInvoker.Create(m);
        }
        return null;
    });

    public static void Cancel(Behaviour target, string? methodName)
    {
        foreach (var e in Entries)
        {
            if (ReferenceEquals(e.target, target) && (methodName is null || e.name == methodName)) e.cancelled = true;
        }
    }

    public static bool IsScheduled(Behaviour target, string? methodName)
    {
        foreach (var e in Entries)
        {
            if (!e.cancelled && ReferenceEquals(e.target, target) && (methodName is null || e.name == methodName)) return true;
        }
        return false;
    }

    /// <summary>Runs every call that is due, in the order they were scheduled.</summary>
    public static void RunDue()
    {
        if (Entries.Count == 0) return;
        var now = Time.timeAsDouble + 1e-9;
        // Taken up front, so calls scheduled during this pass wait for the next one even with no
        // delay.
        var count = Entries.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var e = Entries[i];
            var runs = 0;
            // Late periodic calls catch up: due 1.0 with period 0.25 at time 1.6 runs three times
            // and leaves due at 1.75. The cap of 64 runs per pass bounds the loop for tiny
            // periods; the rest follow in later passes.
            while (!e.cancelled && e.due <= now && runs < 64)
            {
                // Checked before each run, as the previous one may have destroyed the target.
                if (e.target._destroyed)
                {
                    e.cancelled = true;
                    break;
                }
                // Settled before the invoke, so a call that throws is not repeated for the same
                // due time.
                if (e.period > 0f) e.due += e.period;
                else e.cancelled = true;
                runs++;
                try
                {
                    e.invoker.Invoke(e.target);
                }
                catch (Exception ex)
                {
                    Log.Error($"Scheduled call '{e.target.GetType().Name}.{e.name}' failed: {(ex as TargetInvocationException)?.InnerException ?? ex}");
                }
            }
            if (e.cancelled) anyDone = true;
        }
        if (anyDone) RemoveEnded();
    }

    private static void RemoveEnded()
    {
        // Shifts kept entries down in order: A, ended B, C becomes A, C with kept at 2, and the
        // leftover tail is cut.
        var kept = 0;
        for (var i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (!e.cancelled)
            {
                Entries[kept++] = e;
                continue;
            }
            // A pooled entry would otherwise keep its behaviour in memory.
            e.target = null!;
            e.invoker = null!;
            Spare.Push(e);
        }
        Entries.RemoveRange(kept, Entries.Count - kept);
    }

    public static void Clear() => Entries.Clear();
}
