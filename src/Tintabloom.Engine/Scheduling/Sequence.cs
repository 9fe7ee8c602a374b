namespace Tintabloom.Engine.Scheduling;

/// <summary>Starts owned sequences: cancellation by the owner ends them quietly, failures are logged by name.</summary>
public static class Sequence
{
    /// <summary>Runs <paramref name="body"/> on the frame loop under <paramref name="owner"/>; the task never faults.</summary>
    public static Task Start(Func<CancellationToken, Task> body, string name, CancellationToken owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var context = Hosting.GameHost.Current.Scheduler.Context;
        var previous = SynchronizationContext.Current;
        if (previous == context) return Wrap(body, name, owner);
        // Started from outside a frame (a test, a thread): the awaits inside must still capture the frame context.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            return Wrap(body, name, owner);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static async Task Wrap(Func<CancellationToken, Task> body, string name, CancellationToken owner)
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
        }
        finally
        {
            Frames.Ambient.Value = previous;
        }
    }
}
