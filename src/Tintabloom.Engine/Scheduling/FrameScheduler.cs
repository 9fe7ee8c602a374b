namespace Tintabloom.Engine.Scheduling;

/// <summary>The waits of one host: next frame, scaled seconds and real seconds, resumed in the order they began.</summary>
public sealed class FrameScheduler
{
    private enum Clock { Frame, Scaled, Real }

    private sealed class Waiter
    {
        public required TaskCompletionSource Completion;
        public required Clock Clock;
        public double Due;
        public CancellationTokenRegistration Registration;
    }

    private readonly List<Waiter> waiters = [];
    private readonly Core.FrameTime time;

    internal FrameScheduler(Core.FrameTime time) => this.time = time;

    /// <summary>The context continuations run on.</summary>
    public FrameSynchronizationContext Context { get; } = new();

    /// <summary>Number of waits not yet resumed.</summary>
    public int WaitCount => waiters.Count;

    /// <summary>Real seconds until the earliest wait is due (0 for a wait on the next frame); null when nothing waits
    /// on the clock. Continuations already posted count as due now.</summary>
    public double? SecondsUntilNextDue()
    {
        if (Context.Pending > 0) return 0;
        double? best = null;
        foreach (var w in waiters)
        {
            if (w.Completion.Task.IsCompleted) continue;
            double d = w.Clock switch
            {
                Clock.Frame => 0,
                Clock.Real => w.Due - time.RealTime,
                _ => time.TimeScale > 0 ? (w.Due - time.Time) / time.TimeScale : double.PositiveInfinity,
            };
            if (best == null || d < best) best = d;
        }
        return best;
    }

    internal Task NextFrame(CancellationToken ct) => Add(Clock.Frame, time.FrameCount + 1, ct);

    internal Task Seconds(double seconds, bool real, CancellationToken ct) =>
        real ? Add(Clock.Real, time.RealTime + seconds, ct) : Add(Clock.Scaled, time.Time + seconds, ct);

    private Task Add(Clock clock, double due, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        // Continuations are posted to the frame context, never run inside the scheduler's loop.
        var w = new Waiter { Completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), Clock = clock, Due = due };
        if (ct.CanBeCanceled) w.Registration = ct.Register(static s => ((Waiter)s!).Completion.TrySetCanceled(), w);
        waiters.Add(w);
        return w.Completion.Task;
    }

    /// <summary>Resumes every due wait in start order, then runs the queued continuations.</summary>
    internal void Tick()
    {
        if (waiters.Count > 0)
        {
            var due = new List<Waiter>();
            waiters.RemoveAll(w =>
            {
                if (w.Completion.Task.IsCompleted) return true;
                bool ready = w.Clock switch
                {
                    Clock.Frame => time.FrameCount >= w.Due,
                    Clock.Scaled => time.Time >= w.Due - 1e-9,
                    _ => time.RealTime >= w.Due - 1e-9,
                };
                if (ready) due.Add(w);
                return ready;
            });
            foreach (var w in due)
            {
                w.Registration.Dispose();
                w.Completion.TrySetResult();
            }
        }
        Context.Pump();
    }
}
