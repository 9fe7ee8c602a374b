using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Scheduling;
using Tintabloom.Engine.UI;

namespace Tintabloom.WindowTests;

[Collection("window")]
public sealed class IdleWindowTests
{
    private sealed class Still(Action<Screen> start) : Screen
    {
        protected override void Start()
        {
            Root.Children.Add(new Image { Anchor = Anchors.Stretch, SizeDelta = Vector2.Zero, Color = new Color(0.9f, 0.9f, 1f) });
            start(this);
        }
    }

    [Fact]
    public void A_still_window_stops_drawing_yet_its_timers_fire_on_time()
    {
        Display.Require();
        using var host = new RaylibHost { MouseEnabled = false };
        double firedAt = -1;
        host.Screens.Show(() => new Still(s => s.Run(async ct =>
        {
            // Timed from the screen's start: opening the window takes a while of its own on a busy machine.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            await Frames.RealSeconds(2.5, ct);
            firedAt = clock.Elapsed.TotalSeconds;
            await Frames.RealSeconds(0.5, ct);
            host.Quit();
        }, "timer")));
        host.Run();
        // About a second of frames at full rate, then only heartbeats and the timers' frames (60 a second would be ~180).
        Assert.InRange(host.FramesDrawn, 10, 110);
        Assert.InRange(firedAt, 2.45, 2.9);
    }
}
