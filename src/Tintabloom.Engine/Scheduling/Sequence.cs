namespace Tintabloom.Engine.Scheduling;

/// <summary>Starts owned sequences: cancellation by the owner ends them quietly, failures are logged by name.</summary>
public static class Sequence
{
    /// <summary>Runs <paramref name="body"/> on the frame loop under <paramref name="owner"/>; the task never faults.
    /// <paramref name="failed"/>, when given, hears of an exception that ended the sequence (after it was logged).</summary>
    public static Task Start(Func<CancellationToken, Task> body, string name, CancellationToken owner, Action<Exception>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var context = Hosting.GameHost.Current.Scheduler.Context;
        var previous = SynchronizationContext.Current;
        if (previous == context) return Wrap(body, name, owner, failed);
        // Started from outside a frame (a test, a thread): the awaits inside must still capture the frame context.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            return Wrap(body, name, owner, failed);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static async Task Wrap(Func<CancellationToken, Task> body, string name, CancellationToken owner, Action<Exception>? failed)
    {
        var previous = Frames.Ambient.Value;
        Frames.Ambient.Value = owner;
        try
        {
            if (owner.IsCancellationRequested) return;
            await body(owner);
        }
        catch (OperationCanceledException) when (owner.IsCancellationRequested)
        {
            // The owner went away; ending here is the normal path.
        }
        catch (Exception e)
        {
            Log.Error($"sequence {name} failed", e);
            if (failed != null && !owner.IsCancellationRequested) Report(failed, name, e);
        }
        finally
        {
            Frames.Ambient.Value = previous;
        }
    }

    private static void Report(Action<Exception> failed, string name, Exception e)
    {
        try
        {
            failed(e);
        }
        catch (Exception inner)
        {
            Log.Error($"the failure handler of sequence {name} failed", inner);
        }
    }
}
