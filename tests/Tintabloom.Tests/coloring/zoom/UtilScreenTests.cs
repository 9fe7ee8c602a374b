/*
 * Checks the tablet decision and the screen diagonal in inches, which is the pixel diagonal
 * divided by dpi; an unknown density gives a diagonal of 0 and no tablet.
 */
using Tintabloom.Data;

namespace Tintabloom.Tests.Coloring.Zoom;

public sealed class UtilScreenTests
{
    [Theory]
    [InlineData(1536, 2048, 256f, true)]   // 10-inch 4:3 tablet
    [InlineData(2048, 1536, 256f, true)]   // the same, landscape
    [InlineData(1080, 2400, 393f, false)]  // 6.7-inch 20:9 phone
    [InlineData(1200, 2400, 383f, false)]  // 7-inch 2:1 screen
    [InlineData(1080, 1440, 300f, false)]  // 4:3 but only 6 inches
    [InlineData(1536, 2048, 0f, false)]    // density unknown
    [InlineData(1536, 2048, float.NaN, false)]
    [InlineData(0, 2048, 256f, false)]
    public void Tablet_test_uses_diagonal_and_side_ratio(int w, int h, float dpi, bool tablet)
    {
        Assert.Equal(tablet, Util.IsTablet(w, h, dpi));
    }

    /// <summary>
    /// A 1536 by 2048 screen has a 2560-pixel diagonal, and 2560 / 256 gives 10 inches. Zero dpi
    /// must give 0, not infinity.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, 256f, 10f)]
    [InlineData(300, 400, 100f, 5f)]
    [InlineData(1536, 2048, 0f, 0f)]
    public void Diagonal_in_inches(int w, int h, float dpi, float inches)
    {
        Assert.Equal(inches, Util.DeviceDiagonalSizeInInches(w, h, dpi), 4);
    }
}
