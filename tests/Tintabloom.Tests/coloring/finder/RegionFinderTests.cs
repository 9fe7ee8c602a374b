/*
 * Checks how RegionFinder.Locate turns regions, a pan position and a zoom into marks around a 1000
 * x 800 view: rings for regions inside it, arrows for those outside. Region builds the inputs and
 * Locate supplies the fixed view size. The expected numbers rest on canvas point (1024, 1024)
 * lying at the middle of the view when nothing is panned, with mark positions measured from that
 * middle.
 */
using System.Numerics;
using Tintabloom.Coloring;
using Tintabloom.Data;

namespace Tintabloom.Tests.Coloring.Finder;

public sealed class RegionFinderTests
{
    private static readonly Vector2 view = new(1000, 800);

    // A region of box w x h centred at (x, y) in top-left canvas coordinates.
    private static UITextRegion Region(int index, int x, int y, int w = 20, int h = 20)
    {
        var r = new UITextRegion();
        r.InitTextRegion(new TextRegion { index = index, x = x - w / 2, y = y - h / 2, width = w, height = h, valid = true }, 1);
        return r;
    }

    private static List<FinderMark> Locate(float scale, Vector3 position, params UITextRegion[] regions) =>
        RegionFinder.Locate(regions, position, scale, view);

    [Fact]
    public void Regions_in_view_get_rings_at_their_centres_and_close_ones_share_one_ring_that_holds_both()
    {
        // From the canvas centre these lie at (-224, -124) and (276, 76), inside the half view of
        // 500 by 400 and too far apart to share a ring.
        var far = Locate(1, Vector3.Zero, Region(1, 800, 900), Region(2, 1300, 1100));
        Assert.Equal(2, far.Count);
        Assert.All(far, m => Assert.False(m.isArrow));
        Assert.Equal(new Vector2(800 - 1024, 900 - 1024), far[0].position);
        Assert.Equal(RegionFinder.RingRadius(far[0].Target, 1), far[0].radius);

        // The centres are 20 and 10 apart, about 22 in a straight line, close enough to merge.
        var a = Region(3, 1000, 1000);
        var b = Region(4, 1020, 1010);
        var close = Assert.Single(Locate(1, Vector3.Zero, a, b));
        Assert.Equal([a, b], close.regions);
        foreach (var r in close.regions)
        {
            var centre = RegionFinder.ViewPointOf(r, Vector3.Zero, 1);
            // A circle holds another when the distance between centres plus the inner radius does
            // not exceed the outer radius; 0.01 absorbs float rounding.
            Assert.True(Vector2.Distance(centre, close.position) + RegionFinder.RingRadius(r, 1) <= close.radius + 0.01f, "the ring holds both");
        }
    }

    public static TheoryData<int, int, float> OffViewCases => new()
    {
        { 1024 + 2000, 1024, 0 },      // right
        { 1024, 1024 + 2000, 90 },     // below (y down on screen)
        { 1024 - 2000, 1024, 180 },    // left
        { 1024 + 2000, 1024 + 2000, 45 },
    };

    [Theory]
    [MemberData(nameof(OffViewCases))]
    public void A_region_beyond_the_view_gets_an_arrow_on_the_inset_edge_pointing_at_it(int x, int y, float angle)
    {
        var mark = Assert.Single(Locate(1, Vector3.Zero, Region(1, x, y)));
        Assert.True(mark.isArrow);
        // Adding 360 before the remainder makes equivalent angles compare equal: -180 and 180 both
        // become 180.
        Assert.Equal(angle, (mark.angle + 360) % 360, 0.01);
        // The arrow must touch at least one side of this inset rectangle and stay within it on
        // both axes.
        var inner = view / 2 - new Vector2(RegionFinder.EDGE_INSET);
        Assert.True(MathF.Abs(MathF.Abs(mark.position.X) - inner.X) < 0.01f || MathF.Abs(MathF.Abs(mark.position.Y) - inner.Y) < 0.01f, $"{mark.position}");
        Assert.True(MathF.Abs(mark.position.X) <= inner.X + 0.01f && MathF.Abs(mark.position.Y) <= inner.Y + 0.01f);
    }

    [Fact]
    public void Arrows_that_would_overlap_merge_and_lead_to_the_nearest_region()
    {
        // The offsets are (700, 0) and (1500, 30), barely one degree apart, so both arrows land at
        // nearly the same spot on the right edge. The further one is passed first, so argument
        // order cannot be what makes the nearer one the target.
        var near = Region(1, 1024 + 700, 1024);
        var further = Region(2, 1024 + 1500, 1024 + 30);
        var other = Region(3, 1024 - 900, 1024);
        var marks = Locate(1, Vector3.Zero, further, other, near);
        Assert.Equal(2, marks.Count);
        var right = marks.Single(m => m.position.X > 0);
        Assert.Same(near, right.Target);
        Assert.Equal(2, right.regions.Count);
        Assert.Same(other, marks.Single(m => m.position.X < 0).Target);
    }

    [Fact]
    public void The_view_position_and_zoom_decide_what_is_in_view()
    {
        // An offset of 400 is inside the half width of 500 at zoom 1, but becomes 800 at zoom 2.
        // Panning by -800 then cancels it exactly.
        var r = Region(1, 1024 + 400, 1024);
        Assert.False(Assert.Single(Locate(1, Vector3.Zero, r)).isArrow);
        Assert.True(Assert.Single(Locate(2, Vector3.Zero, r)).isArrow);
        // Panned so that the region is in the middle again.
        var ring = Assert.Single(Locate(2, new Vector3(-800, 0, 0), r));
        Assert.False(ring.isArrow);
        Assert.Equal(Vector2.Zero, ring.position);
    }
}
