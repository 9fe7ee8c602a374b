/*
 * Checks that number labels appear gradually after a zoom and stand on their regions. The test
 * opens the grid picture without labels, zooms in with the wheel, steps the host frame by frame
 * while counting labels, then compares each active label's screen position with its region's
 * centre.
 */
using System.Numerics;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

[Collection(PersistentDataCollection.NAME)]
public sealed class LabelTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    private static int LabelCount(Tintabloom.Coloring.GameController screen) =>
        screen.uiColors.SelectMany(c => c.uiTextRegions).Count(r => r.labelObject is { IsDestroyed: false });

    [Fact]
    public void Zooming_in_creates_labels_ten_a_frame_only_inside_the_view_and_centred_on_their_regions()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Grid.Clone());
        Assert.Equal(0, LabelCount(screen)); // 37-pixel cells take labels from zoom 1.27 on

        var centre = screen.pnlTouchZone.ScreenRect.Center;
        // The pointer is put over the touch zone before the wheel turns, so that the wheel acts
        // there.
        s.Host.Input.InjectPointer(centre);
        s.Host.Input.InjectWheel(20);
        s.Host.Step();
        float scale = screen.uiZoomImage.CurrentScale;
        Assert.True(scale > 1.5f, $"zoom {scale}");
        int previous = LabelCount(screen);
        for (int i = 0; i < 40; i++)
        {
            s.Host.Step();
            int now = LabelCount(screen);
            // The count may not fall, nor rise by more than the screen's own limit per frame.
            Assert.InRange(now - previous, 0, screen.totalLoadPerFrame);
            previous = now;
        }
        Assert.True(previous > 20, $"only {previous} labels");

        var zone = screen.pnlTouchZone.ScreenRect;
        foreach (var r in screen.uiColors.SelectMany(c => c.uiTextRegions).Where(r => r.labelObject is { Active: true }))
        {
            var label = r.labelObject!.ScreenRect.Center;
            var (cx, cy) = r.region.GetCenter();
            // Region centres run from 0 to 2048 but the layer's origin is the canvas middle, so
            // 1024 is taken off: a centre of 1024 becomes 0.
            var region = screen.hintLayer.LocalToScreen(new Vector2(cx - 1024, cy - 1024));
            Assert.True(Vector2.Distance(label, region) < 1.5f, $"label of {r.region.index} at {label}, region centre {region}");
            Assert.True(zone.Contains(label) || r.currentScale != scale, "a label outside the view was made by the per-frame step");
        }
    }
}
