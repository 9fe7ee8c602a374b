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

        ((Button)scene.Root.Find("Hint")!).Click();
        host.StepSeconds(0.6);

        var marker = scene.Root.Find("textLayer")!.Children[0];
        Assert.Equal(2.5f, scene.ZoomImage.CurrentScale);
        Assert.True(Vector2.Distance(zone.Center, marker.ScreenRect.Center) < 0.5f, $"marker at {marker.ScreenRect.Center}, zone centre {zone.Center}");

        host.Tap(zone.Center);
        Assert.Equal(1, scene.Controller.Clicks);
    }
}
