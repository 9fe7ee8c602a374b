/*
 * Runs posted callbacks one after another on a background thread of its own. The constructor
 * starts that thread, Run posts an async body to it, and each await that captures this context
 * comes back through Post and the same queue. Dispose lets queued callbacks finish and then ends
 * the loop; a later Post throws.
 */
using System.Collections.Concurrent;

namespace Tintabloom.Engine.Tests.Net;

/// <summary>A single-threaded synchronization context, standing in for the game's main thread.</summary>
internal sealed class PumpContext : SynchronizationContext, IDisposable
{
    private readonly BlockingCollection<(SendOrPostCallback, object?)> queue = [];
    private readonly Thread thread;

    public PumpContext()
    {
        thread = new Thread(() =>
        {
            SetSynchronizationContext(this);
            foreach (var (callback, state) in queue.GetConsumingEnumerable()) callback(state);
        }) { IsBackground = true };
        thread.Start();
    }

    public int ThreadId => thread.ManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => queue.Add((d, state));

    /// <summary>Runs an async body on the pump thread and returns its result.</summary>
    public Task<T> Run<T>(Func<Task<T>> body)
    {
        // Without this option, code awaiting the result could continue inline on the pump thread.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(async _ =>
        {
            try { done.SetResult(await body()); }
            catch (Exception e) { done.SetException(e); }
        }, null);
        return done.Task;
    }

    public void Dispose() => queue.CompleteAdding();
}
