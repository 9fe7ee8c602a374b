/*
 * Checks Image.CoverRegion, which cuts from a source region the largest centred part with the
 * target rectangle's proportions. The rectangle's position plays no part in the expected results.
 */
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.UI;

namespace Tintabloom.Engine.Tests.UI;

public sealed class ImageCoverTests
{
    [Theory]
    // region w, h; rectangle w, h; expected x, y, w, h
    [InlineData(1080, 640, 1000, 460, 0, 71, 1080, 497)]
    [InlineData(1080, 640, 300, 300, 220, 0, 640, 640)]
    [InlineData(200, 100, 400, 200, 0, 0, 200, 100)]
    [InlineData(100, 400, 100, 100, 0, 150, 100, 100)]
    public void A_covering_image_shows_the_middle_of_its_source_in_the_rectangles_shape(int w, int h, float rw, float rh, int x, int y, int cw, int ch)
    {
        // First case: full width 1080 needs 1080 * 460 / 1000 = 496.8, so 497 rows, and the spare
        // rows are split to start at 71.
        var region = Image.CoverRegion(new RectInt(0, 0, w, h), new Rect(10, 20, rw, rh));
        Assert.Equal(new RectInt(x, y, cw, ch), region);
    }

    [Fact]
    public void A_covering_image_keeps_an_offset_region_inside_itself_and_ignores_an_empty_rectangle()
    {
        var region = new RectInt(50, 60, 400, 100);
        var cut = Image.CoverRegion(region, new Rect(0, 0, 100, 100));
        // A square cut from 400 x 100 is 100 wide, so x is 50 + (400 - 100) / 2 = 200.
        Assert.Equal(new RectInt(200, 60, 100, 100), cut);
        Assert.Equal(region, Image.CoverRegion(region, new Rect(0, 0, 0, 100)));
    }
}
