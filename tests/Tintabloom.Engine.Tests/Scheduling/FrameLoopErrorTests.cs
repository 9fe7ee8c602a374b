/*
 * Runs a screen whose update throws and a node whose layout throws, to show that the frame loop
 * outlives both and does not fill the error list with repeats.
 */
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Tests.Scheduling;

public sealed class FrameLoopErrorTests
{
    private sealed class Faulty : Screen
    {
        public int Frames;

        protected override void Update()
        {
            Frames++;
            throw new InvalidOperationException("update fault");
        }
    }

    private sealed class FaultyNode : Node
    {
        protected override void OnLayout() => throw new ArgumentException("layout fault");
    }

    [Fact]
    public void A_fault_repeating_every_frame_is_recorded_once_and_the_loop_goes_on()
    {
        Log.ToConsole = false;
        try
        {
            var host = new HeadlessHost();
            var screen = host.Show(new Faulty());
            screen.Root.Children.Add(new FaultyNode());
            host.Step(10);
            // Show already runs one frame, and the ten steps make it eleven; a loop stopped by the
            // first fault would stay at 1.
            Assert.Equal(11, screen.Frames);
            Assert.Contains(host.Errors, e => e.Contains("update fault"));
            Assert.Contains(host.Errors, e => e.Contains("layout fault"));
            // Ten steps with a fault in update and another in layout would give far more entries
            // if repeats were recorded.
            Assert.True(host.Errors.Count < 10);
        }
        finally
        {
            Log.ToConsole = true;
        }
    }
}
