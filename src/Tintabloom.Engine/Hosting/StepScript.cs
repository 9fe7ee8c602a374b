namespace Tintabloom.Engine.Hosting;

/// <summary>
/// Queued steps on a headless host, for screen tests that read as behaviour: a failure names the step
/// where it happened. <c>new StepScript(host).AddStep("tap", ...).AddUntilStep("4 colours", ...).Run()</c>.
/// </summary>
public sealed class StepScript(HeadlessHost host)
{
    private readonly List<(string Name, Func<bool> Body, int MaxFrames, bool Until)> steps = [];

    /// <summary>Runs <paramref name="action"/>, then one frame.</summary>
    public StepScript AddStep(string name, Action action)
    {
        steps.Add((name, () => { action(); return true; }, 1, false));
        return this;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, failing after <paramref name="maxFrames"/>.</summary>
    public StepScript AddUntilStep(string name, Func<bool> condition, int maxFrames = 600)
    {
        steps.Add((name, condition, maxFrames, true));
        return this;
    }

    /// <summary>Checks <paramref name="condition"/> without running a frame.</summary>
    public StepScript AddAssert(string name, Func<bool> condition)
    {
        steps.Add((name, condition, 0, false));
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public StepScript AddWaitStep(string name, int frames)
    {
        steps.Add((name, () => { host.Step(frames); return true; }, 0, false));
        return this;
    }

    /// <summary>Runs the steps in order; throws <see cref="StepFailedException"/> naming the first that fails.</summary>
    public void Run()
    {
        host.MakeCurrent();
        for (int i = 0; i < steps.Count; i++)
        {
            var (name, body, maxFrames, until) = steps[i];
            bool ok;
            try
            {
                ok = until ? host.RunUntil(body, maxFrames) : body();
            }
            catch (Exception e) when (e is not StepFailedException)
            {
                throw new StepFailedException(i + 1, name, $"threw {e.GetType().Name}: {e.Message}", e);
            }
            if (!ok) throw new StepFailedException(i + 1, name, until ? $"not reached within {maxFrames} frames" : "did not hold", null);
            if (!until && maxFrames == 1) host.Step();
        }
    }
}
