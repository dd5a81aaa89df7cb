using System.Collections.Concurrent;

namespace Vantaworks.Platform;

/// <summary>
/// Calls posted from any thread, run on the main thread at the start of the next frame, in order.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool isMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static int pendingCount => Queue.Count;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was queued before this call; calls posted while draining wait for the next frame.</summary>
    internal static void Drain()
    {
        var count = Queue.Count;
        for (var i = 0; i < count && Queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"A call queued for the main thread failed: {e}");
            }
        }
    }

    internal static void Clear() => Queue.Clear();
}
