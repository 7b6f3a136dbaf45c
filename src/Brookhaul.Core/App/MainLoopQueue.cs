using System.Collections.Concurrent;

namespace Brookhaul.Core.App;

/// <summary>
/// Hands the results of network work back to the game's one thread: workers post, the game drains the queue
/// once a frame. A handler that throws is logged and the rest still run.
/// </summary>
public sealed class MainLoopQueue
{
    private readonly ConcurrentQueue<Action> pending = new();
    private int working;

    public void Post(Action action) => pending.Enqueue(action);

    public int Count => pending.Count;

    /// <summary>Background work started through <see cref="Then{T}"/> or results posted and not yet run.</summary>
    public bool IsBusy => Volatile.Read(ref working) > 0 || !pending.IsEmpty;

    /// <summary>Runs what was posted before this call (work posted by those handlers waits for the next frame).</summary>
    public int Drain()
    {
        int ran = 0;
        for (int n = pending.Count; n > 0 && pending.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"online services: a completion handler failed: {e.GetType().Name}: {e.Message}");
            }
            ran++;
        }
        return ran;
    }

    /// <summary>Runs <paramref name="work"/> off the game's thread and its result through the queue.</summary>
    public void Then<T>(Task<T> work, Action<T> onMain)
    {
        Interlocked.Increment(ref working);
        work.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
                Post(() =>
                {
                    try { onMain(t.Result); }
                    finally { Interlocked.Decrement(ref working); }
                });
            else
            {
                Interlocked.Decrement(ref working);
                Log.Error($"online services: background work failed: {t.Exception?.GetBaseException().Message ?? "cancelled"}");
            }
        }, TaskScheduler.Default);
    }
}
