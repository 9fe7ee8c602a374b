/*
 * Checks the help for finding regions still to be filled: rings around those in view, and arrows
 * at the edge for those outside it. The screen keeps ring and arrow objects of which only the
 * active ones count, so the helpers filter them and the tests compare the regions their marks
 * point at. Marks change as frames pass, which is why the tests step the host after a tap or a
 * zoom before reading them. The last two tests use a larger grid picture, which shows no marks
 * until a palette button is held.
 */
using System.Numerics;
using Tintabloom.Coloring;

namespace Tintabloom.Tests.Coloring.ColoringScreen;

[Collection(PersistentDataCollection.NAME)]
public sealed class FinderTests(ScreenFixture fixture) : IClassFixture<ScreenFixture>
{
    /// <summary>
    /// Region positions have y growing downwards while the layer's local y grows upwards, so y is
    /// negated before the conversion to screen coordinates.
    /// </summary>
    private static Vector2 ScreenCentreOf(GameController screen, UITextRegion r) =>
        screen.hintLayer.LocalToScreen(new Vector2(r.startPosition.X, -r.startPosition.Y));

    private static UITextRegion Region(GameController screen, int index) =>
        screen.uiColors.SelectMany(c => c.uiTextRegions).Single(r => r.region.index == index);

    private static List<FinderRing> Rings(GameController screen) => screen.finderRings.Where(r => r.Active).ToList();

    private static List<FinderArrow> Arrows(GameController screen) => screen.finderArrows.Where(a => a.Active).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_colour_with_few_regions_left_rings_each_remaining_region_where_it_is(int version)
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(version));
        s.Host.Step(2);

        // Colour 1 owns regions 10 and 13: both in view at the fitted zoom, both ringed, no arrows.
        var rings = Rings(screen);
        Assert.Equal([10, 13], rings.Select(r => r.mark!.Target.region.index).Order());
        Assert.Empty(Arrows(screen));
        foreach (var ring in rings)
        {
            var centre = ScreenCentreOf(screen, ring.mark!.Target);
            Assert.True(Vector2.Distance(ring.ScreenRect.Center, centre) < 1.5f, $"ring at {ring.ScreenRect.Center}, region at {centre}");
            // Around the region at this zoom: the box of 1024 x 1023 at about 0.5 is wider than the largest ring.
            Assert.Equal(RegionFinder.MAX_RING_RADIUS * 2, ring.Size.X, 0.01);
        }

        // Filling 10 leaves 13 as the only region of the colour, and the ring of 10 must be gone
        // one frame later.
        s.TapRegion(10);
        s.Host.Step();
        Assert.Equal([13], Rings(screen).Select(r => r.mark!.Target.region.index));
    }

    [Fact]
    public void The_rings_pulse_softly_and_then_rest()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        var scales = new List<float>();
        // Samples the scale frame by frame, so the largest and smallest values show that the ring
        // swells to between 1.1 and 1.2 and comes back to about 1.
        for (int i = 0; i < 90; i++)
        {
            s.Host.Step();
            scales.Add(Rings(screen)[0].LocalScale.X);
        }
        Assert.InRange(scales.Max(), 1.1f, 1.2f);
        Assert.InRange(scales.Min(), 0.999f, 1.03f);
        // Another full pulse period from here is certain to pass the end of the pulse, after which
        // scale and alpha must be exactly 1.
        s.Host.StepSeconds(GameController.PULSE_SECONDS);
        var rest = Rings(screen)[0];
        Assert.Equal(1f, rest.LocalScale.X);
        Assert.Equal(1f, rest.Alpha);
    }

    [Fact]
    public void A_region_beyond_the_view_gets_an_arrow_at_the_edge_and_a_tap_on_it_moves_the_view_there()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Record(1));
        var topLeft = Region(screen, 10);
        var bottomRight = Region(screen, 13);
        // At three times the scale, centred on region 10, region 13 falls outside the view and
        // needs an arrow.
        screen.uiZoomImage.ZoomToPosition(topLeft.startPosition, 3f);
        Assert.True(s.StepUntil(() => !screen.uiZoomImage.requestZoomToPosition, 5));
        s.Host.Step();

        Assert.Equal([10], Rings(screen).Select(r => r.mark!.Target.region.index));
        var arrow = Assert.Single(Arrows(screen));
        Assert.Same(bottomRight, arrow.mark!.Target);
        // Down and to the right, on screen; inside the view, one inset from its edge.
        Assert.Equal(45, arrow.mark.angle, 0.5);
        var zone = screen.pnlTouchZone.ScreenRect;
        Assert.True(zone.Contains(arrow.ScreenRect.Center));
        // The mark's position is measured from the middle of the touch zone, so the edge lies at
        // half the size less the inset. An arrow sits on a side or on the top or bottom, so one
        // matching coordinate is enough.
        var half = screen.pnlTouchZone.Rect.Size / 2 - new Vector2(RegionFinder.EDGE_INSET);
        Assert.True(MathF.Abs(MathF.Abs(arrow.mark.position.X) - half.X) < 0.5f || MathF.Abs(MathF.Abs(arrow.mark.position.Y) - half.Y) < 0.5f,
            $"arrow at {arrow.mark.position}, edge at {half}");

        int frames = 0;
        s.Host.Tap(arrow.ScreenRect.Center);
        Assert.True(screen.uiZoomImage.requestZoomToPosition, "the tap starts an animated move");
        while (screen.uiZoomImage.requestZoomToPosition && frames++ < 120) s.Host.Step();
        // At least 5 frames rules out a jump. Fewer than 120 means the move ended by itself, as
        // running into the limit leaves the counter at 121.
        Assert.InRange(frames, 5, 119);
        s.Host.Step();

        Assert.Equal(3f, screen.uiZoomImage.CurrentScale, 0.001);
        Assert.True(Vector2.Distance(ScreenCentreOf(screen, bottomRight), zone.Center) < 1.5f, "the region is in the middle of the view");
        Assert.Equal([13], Rings(screen).Select(r => r.mark!.Target.region.index));
        Assert.Same(topLeft, Assert.Single(Arrows(screen)).mark!.Target);
        // The tap on the arrow must only move the view, without filling a region that lies beneath
        // it.
        Assert.Empty(screen.listFinishedPiece);
    }

    [Fact]
    public void A_long_press_on_a_palette_button_selects_its_colour_and_shows_all_its_regions_for_a_while()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Grid.Clone());
        s.Host.Step(2);
        // Nothing is marked at the start, so marks found later can only come from the long press.
        Assert.Empty(screen.finderMarks);
        var third = screen.uiColors[2];
        var at = third.colorButton!.ScreenRect.Center;

        // A short press only selects.
        s.Host.Tap(at);
        s.Host.Step(40);
        Assert.Same(third, screen.currentSelectedColor);
        Assert.Empty(screen.finderMarks);

        var fourth = screen.uiColors[3];
        s.Host.Input.InjectTouchDown(0, fourth.colorButton!.ScreenRect.Center);
        s.Host.StepSeconds(GameController.LONG_PRESS_SECONDS + 0.1);
        Assert.Same(fourth, screen.currentSelectedColor);
        var marked = screen.finderMarks.SelectMany(m => m.regions).ToList();
        // A mark can stand for several regions. The count catches a region listed twice, which the
        // comparison of sets below would miss.
        Assert.Equal(fourth.totalItem, marked.Count);
        Assert.Equal(fourth.uiTextRegions.ToHashSet(), marked.ToHashSet());
        // Held on, the finder stays; after the release it goes a while later.
        s.Host.StepSeconds(GameController.REVEAL_SECONDS + 1);
        Assert.NotEmpty(screen.finderMarks);
        s.Host.Input.InjectTouchUp(0);
        s.Host.Step();
        Assert.Same(fourth, screen.currentSelectedColor);
        // The time runs from the release and not from the press: one second before its end the
        // marks are still there, and 1.1 seconds later they are gone.
        s.Host.StepSeconds(GameController.REVEAL_SECONDS - 1);
        Assert.NotEmpty(screen.finderMarks);
        s.Host.StepSeconds(1.1);
        Assert.Empty(screen.finderMarks);
        Assert.Empty(screen.listFinishedPiece);
    }

    [Fact]
    public void A_press_that_drags_the_palette_is_no_long_press()
    {
        using var s = new ColoringSession(fixture);
        var screen = s.Open(fixture.Grid.Clone());
        var at = screen.uiColors[3].colorButton!.ScreenRect.Center;
        s.Host.Input.InjectTouchDown(0, at);
        s.Host.Step();
        // Moves 60 to the left long before the long-press time is up, so the touch becomes a drag.
        // The first colour must then stay selected.
        s.Host.Input.InjectTouchMove(0, at - new Vector2(60, 0));
        s.Host.StepSeconds(GameController.LONG_PRESS_SECONDS + 0.2);
        s.Host.Input.InjectTouchUp(0);
        s.Host.Step(2);
        Assert.Same(screen.uiColors[0], screen.currentSelectedColor);
        Assert.Empty(screen.finderMarks);
    }
}
