/*
 * Covers the frame-based waits and the screen changes that depend on them. Tests start async
 * sequences from a TestScreen's start action, then advance a HeadlessHost by hand; waits end only
 * as frames are stepped, so results can be given in exact frames. Tests that watch the static log
 * event remove their handler in a finally block.
 */
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Engine.Tests.Scheduling;

public sealed class FramesTests
{
    [Fact]
    public void Waits_that_end_in_the_same_frame_resume_in_the_order_they_began()
    {
        var host = new HeadlessHost();
        var order = new List<string>();
        var screen = host.Show(new TestScreen(s =>
        {
            // This wait and the next one are equally long and begin in the same frame, so only the
            // order in which they began can decide which resumes first.
            s.Run(async ct => { await Frames.Seconds(0.3, ct); order.Add("close"); }, "close");
            s.Run(async ct => { await Frames.Seconds(0.3, ct); order.Add("error"); }, "error");
            s.Run(async ct => { await Frames.Next(ct); order.Add("next-a"); await Frames.Next(ct); order.Add("next-b"); }, "next");
        }));
        // Thirty frames of 1/60 s are 0.5 s, enough for the 0.3 s waits to end.
        host.Step(30);
        Assert.Equal(["next-a", "next-b", "close", "error"], order);
    }

    [Theory]
    [InlineData(1f, 0.5, 30)]
    [InlineData(0.5f, 0.5, 60)]
    public void Seconds_follow_scaled_time_and_real_seconds_do_not(float timeScale, double seconds, int expectedFrames)
    {
        var host = new HeadlessHost { FixedStep = 1f / 60f };
        host.Time.TimeScale = timeScale;
        long scaledAt = -1, realAt = -1;
        host.Show(new TestScreen(s =>
        {
            // Frames are counted from the screen's start, so the frames the host ran before it do
            // not matter.
            long start = s.Time.FrameCount;
            s.Run(async ct => { await Frames.Seconds(seconds, ct); scaledAt = s.Time.FrameCount - start; }, "scaled");
            s.Run(async ct => { await Frames.RealSeconds(seconds, ct); realAt = s.Time.FrameCount - start; }, "real");
        }));
        host.Step(200);
        // At half speed a frame adds 1/120 s of scaled time, so 0.5 s takes 60 frames; at full
        // speed it takes 30.
        Assert.Equal(expectedFrames, scaledAt);
        // Real time ignores TimeScale, so both rows give 0.5 * 60 = 30 frames.
        Assert.Equal(30, realAt);
    }

    [Fact]
    public void Leaving_the_screen_cancels_its_sequences_without_an_error()
    {
        var host = new HeadlessHost();
        // Other tests log from their own threads at the same time.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Attached before the screen is shown, so an error logged at any point of the sequences'
        // life is caught.
        Log.Written += Capture;
        Log.ToConsole = false;
        try
        {
            bool resumed = false, ambientResumed = false;
            var first = host.Show(new TestScreen(s =>
            {
                s.Run(async ct => { await Frames.Seconds(1, ct); resumed = true; }, "explicit");
                // No token passed: the sequence's own token is used.
                s.Run(async _ => { await Frames.Seconds(1); ambientResumed = true; }, "ambient");
            }));
            host.Step(5);
            host.Screens.Show(() => new TestScreen());
            // 120 frames are two seconds, well past the one second waits, so a sequence that had
            // not been cancelled would have resumed by now.
            host.Step(120);
            Assert.True(first.CleanedUp);
            Assert.False(resumed);
            Assert.False(ambientResumed);
            // Cancelled waits must also leave the scheduler, or they would pile up with each
            // change of screen.
            Assert.Equal(0, host.Scheduler.WaitCount);
            Assert.DoesNotContain(errors, l => l.Contains("explicit") || l.Contains("ambient"));
        }
        finally
        {
            Log.Written -= Capture;
            Log.ToConsole = true;
        }

        void Capture(string line) => errors.Enqueue(line);
    }

    [Fact]
    public void An_exception_in_a_sequence_is_logged_with_its_name_and_the_frame_loop_goes_on()
    {
        var host = new HeadlessHost();
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Capture(string l) => lines.Enqueue(l);
        Log.Written += Capture;
        Log.ToConsole = false;
        try
        {
            int ticks = 0;
            host.Show(new TestScreen(s =>
            {
                s.Run(async ct => { await Frames.Next(ct); throw new InvalidOperationException("boom"); }, "AsyncExplode");
                s.Run(async ct => { while (true) { await Frames.Next(ct); ticks++; } }, "ticker");
            }));
            host.Step(10);
            // The message has to carry the sequence name given to Run, since that tells which
            // sequence failed.
            Assert.Contains(lines, l => l.Contains("AsyncExplode") && l.Contains("boom"));
            // The ticker starts after the failing sequence and must keep counting through the ten
            // steps, which shows that the fault stayed within its own sequence.
            Assert.True(ticks >= 9);
        }
        finally
        {
            Log.Written -= Capture;
            Log.ToConsole = true;
        }
    }

    [Fact]
    public void Awaiting_a_task_completed_on_another_thread_resumes_on_the_main_thread()
    {
        var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int afterAwait = -1;
        bool done = false;
        // Without this option SetResult could run the rest of the sequence directly on the worker
        // thread, which would blur what is tested here.
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Show(new TestScreen(s => s.Run(async ct =>
        {
            await gate.Task;
            afterAwait = Environment.CurrentManagedThreadId;
            await Frames.Next(ct);
            done = true;
        }, "web")));
        var worker = new Thread(() => gate.SetResult(1));
        worker.Start();
        worker.Join();
        // Gives a continuation wrongly sent to a pool thread time to run, so that the next check
        // would notice it.
        Thread.Sleep(20);
        Assert.False(done); // nothing runs until the host pumps
        // The resumed sequence waits for one more frame before it sets done, so the frame waits
        // must still work after a foreign task; ten frames are the limit.
        Assert.True(host.RunUntil(() => done, 10));
        Assert.Equal(mainThread, afterAwait);
    }

    [Fact]
    public void A_screen_load_builds_the_new_screen_at_the_next_frame()
    {
        var host = new HeadlessHost();
        var a = new TestScreen();
        var b = new TestScreen();
        host.Screens.Register(0, () => a);
        host.Screens.Register(1, () => b);
        host.Screens.Load(0);
        host.Step();
        Assert.Same(a, host.Screens.Current);
        // The static call reaches this host's screens, as the checks below show. It only asks for
        // the change: the old screen stays current until the next step.
        Engine.Core.Screens.Load(1);
        Assert.Same(a, host.Screens.Current);
        host.Step();
        Assert.Same(b, host.Screens.Current);
        Assert.Equal(1, host.Screens.CurrentIndex);
        Assert.True(a.CleanedUp);
    }
}
