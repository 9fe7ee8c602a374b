namespace Tintabloom.Engine.Scheduling;

/// <summary>
/// Single-threaded context of the frame loop: continuations posted from any thread are queued
/// and run on the main thread, in the order they arrived, when the host pumps it once per frame.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly object gate = new();
    private int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Number of callbacks waiting for the next pump.</summary>
    public int Pending
    {
        get { lock (gate) return queue.Count; }
    }

    /// <summary>Queues a callback for the main thread.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) queue.Enqueue((d, state));
    }

    /// <summary>Runs the callback at once on the main thread; from another thread, waits for the next pump.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    /// <summary>This context is single-threaded; a copy is the same context.</summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs queued callbacks, including those they queue, up to a limit that keeps a frame finite.</summary>
    public int Pump(int limit = 100_000)
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        int ran = 0;
        while (ran < limit)
        {
            (SendOrPostCallback Callback, object? State) item;
            lock (gate)
            {
                if (queue.Count == 0) break;
                item = queue.Dequeue();
            }
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Error("a posted callback failed", e);
            }
        }
        return ran;
    }
}
