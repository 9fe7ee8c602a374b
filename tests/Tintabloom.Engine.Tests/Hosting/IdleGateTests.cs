/*
 * Checks when a host may stop drawing and when it must start again. Times are plain numbers passed
 * in by the test, so no clock is involved: FrameDrawn reports a frame with its signature and
 * input, then FrameDue and IsIdle are asked about a later moment. The last test covers the
 * scheduler, which reports the seconds until its next wait, or null when nothing waits.
 */
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Engine.Tests.Hosting;

public sealed class IdleGateTests
{
    // Frames at 60 a second from t0 to t1 with one signature and no input.
    private static void StillFrames(IdleGate g, double t0, double t1, int signature = 7)
    {
        // Adding 1/60 repeatedly gathers rounding error, so the last frame lands on t1 or up to
        // one step before it.
        for (double t = t0; t <= t1; t += 1 / 60.0) g.FrameDrawn(t, signature, hadInput: false);
    }

    [Fact]
    public void Frames_stop_only_after_a_second_without_change_or_input()
    {
        var g = new IdleGate();
        // A gate that has seen no frame yet must ask for one.
        Assert.True(g.FrameDue(0, null));
        StillFrames(g, 0, 0.9);
        Assert.False(g.IsIdle(0.9));
        StillFrames(g, 0.9, 1.05);
        Assert.True(g.IsIdle(1.05));
        Assert.False(g.FrameDue(1.06, null));
    }

    [Theory]
    [InlineData("signature")]
    [InlineData("input")]
    [InlineData("wake")]
    public void A_changed_frame_input_or_a_wake_keeps_frames_going(string what)
    {
        var g = new IdleGate();
        // Two still seconds make the gate idle first, so the frames that follow are owed to the
        // change alone.
        StillFrames(g, 0, 2);
        Assert.True(g.IsIdle(2.01));
        switch (what)
        {
            case "signature": g.FrameDrawn(2.02, 8, hadInput: false); break;
            case "input": g.FrameDrawn(2.02, 7, hadInput: true); break;
            default: g.Wake(2.02); break;
        }
        Assert.True(g.FrameDue(2.03, null));
        // The event at 2.02 starts the quiet second afresh, and at 2.9 only 0.88 s of it have
        // passed.
        Assert.False(g.IsIdle(2.9));
    }

    [Fact]
    public void While_idle_a_due_wait_or_the_heartbeat_draws_a_frame()
    {
        var g = new IdleGate();
        StillFrames(g, 0, 2);
        double last = 2;
        // The wait was 0.6 s away at the last frame: not yet after 0.5 s, due after 0.6 s.
        Assert.False(g.FrameDue(last + 0.5, 0.6));
        Assert.True(g.FrameDue(last + 0.61, 0.6));
        // A wait of 0 is due at once, while null means nothing is waiting and leaves the heartbeat
        // as the only reason to draw.
        Assert.True(g.FrameDue(last + 0.1, 0));
        Assert.True(g.FrameDue(last + g.HeartbeatSeconds, null));
        // A heartbeat frame that shows nothing new leaves the host idle.
        g.FrameDrawn(last + 1, 7, hadInput: false);
        Assert.True(g.IsIdle(last + 1.01));
    }

    [Fact]
    public void The_scheduler_says_when_its_next_wait_is_due()
    {
        var host = new HeadlessHost { FixedStep = 1f / 60f };
        Assert.Null(host.Scheduler.SecondsUntilNextDue());
        host.Show(new TestScreen(s =>
        {
            s.Run(async ct => await Frames.Seconds(2, ct), "scaled");
            s.Run(async ct => await Frames.RealSeconds(0.5, ct), "real");
        }));
        // The nearest wait counts: 0.5 real seconds come before 2 scaled ones.
        Assert.Equal(0.5, host.Scheduler.SecondsUntilNextDue()!.Value, 2);
        host.StepSeconds(0.6);
        // The short wait is over and about 2 - 0.6 = 1.4 s remain of the long one; the range
        // allows for time moving in whole frames.
        Assert.InRange(host.Scheduler.SecondsUntilNextDue()!.Value, 1.35, 1.42);
        host.Show(new TestScreen(s => s.Run(async ct => await Frames.Next(ct), "next")));
        // Waiting for the next frame reads as 0, unlike the null of an empty scheduler.
        Assert.Equal(0, host.Scheduler.SecondsUntilNextDue());
    }
}
