/*
 * Runs the zoom scene in a headless host: pressing the hint button starts an animated zoom, which
 * must bring the first marker to the touch zone's centre, where a tap then counts as one click.
 */
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.UI;

namespace Tintabloom.Tests.Coloring.Zoom;

public sealed class ZoomDevSceneTests
{
    [Fact]
    public void Hint_brings_the_first_marker_to_the_zone_centre_and_taps_are_counted()
    {
        var host = new HeadlessHost();
        var scene = host.Show(new ZoomDevScene());
        var zone = scene.TouchZone.ScreenRect;
        // Looked up afresh on each call, so the rectangle is read after the zoom and layout steps
        // have run.
        Node Marker() => scene.Root.Find("textLayer")!.Children[0];

        new StepScript(host)
            .AddStep("press hint", () => ((Button)scene.Root.Find("Hint")!).Click())
            .AddUntilStep("zoom move ends", () => !scene.ZoomImage.requestZoomToPosition, 60)
            .AddAssert("scale is 2.5", () => scene.ZoomImage.CurrentScale == 2.5f)
            .AddWaitStep("lay out", 1)
            .AddAssert("marker 1 is at the zone centre", () => Vector2.Distance(zone.Center, Marker().ScreenRect.Center) < 0.5f)
            .AddStep("tap the centre", () => host.Tap(zone.Center))
            .AddAssert("one click logged", () => scene.Controller.Clicks == 1)
            .Run();
    }
}
