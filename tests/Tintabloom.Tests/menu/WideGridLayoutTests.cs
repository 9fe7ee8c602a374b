/*
 * Checks the positions VerticalListViewController gives its items at several widths. LaidOut fits
 * the columns, fills the visible list and lays it out, in that order, and the tests compare the
 * resulting rectangles with the grid's own sizes and spacings. Y grows upward, so lower rows have
 * more negative Top and Bottom values. AssertNoOverlap holds the checks that do not depend on the
 * list: nothing leaves the row, no two items overlap, and the total height fits the lowest item.
 */
using Tintabloom.Data;
using Tintabloom.Menu;

namespace Tintabloom.Tests.Menu;

/// <summary>How the grid lays out large pictures beside other cells once it has three or more columns.</summary>
public sealed class WideGridLayoutTests
{
    private static GameData Of(int id, int kind) => new() { itemID = id, itemKind = kind };

    private static VerticalListViewController LaidOut(float width, IEnumerable<GameData> list)
    {
        var grid = new VerticalListViewController { paddingTop = 100 };
        // FitColumns has to report true on a new controller, and it runs before the layout because
        // the positions depend on the column count and item sizes.
        Assert.True(grid.FitColumns(width));
        grid.listVisibleGameData.AddRange(list);
        grid.LayoutPositions();
        return grid;
    }

    private static void AssertNoOverlap(VerticalListViewController grid, float width)
    {
        var ps = grid.listItemPositions;
        foreach (var p in ps) Assert.True(p.minOffset.X >= 0 && p.maxOffset.X <= width, $"position {p.itemIndex} leaves the row");
        for (int i = 0; i < ps.Count; i++)
            for (int j = i + 1; j < ps.Count; j++)
            {
                // Two rectangles are apart when one ends where the other starts, or before, on
                // either axis; touching edges pass.
                bool apart = ps[i].maxOffset.X <= ps[j].minOffset.X || ps[j].maxOffset.X <= ps[i].minOffset.X
                    || ps[i].Bottom >= ps[j].Top || ps[j].Bottom >= ps[i].Top;
                Assert.True(apart, $"positions {i} and {j} overlap");
            }
        // Bottom values are negative, so the lowest one negated is the depth of the content: -900
        // gives 900 plus the bottom padding.
        float lowest = ps.Min(p => p.Bottom);
        Assert.Equal(-lowest + grid.paddingBottom, grid.totalItemHeight, 1);
    }

    [Theory]
    [InlineData(1536)]
    [InlineData(2400)]
    [InlineData(3600)]
    public void A_large_picture_is_a_two_by_two_tile_and_the_medium_pictures_after_it_fill_the_columns_beside_it(float width)
    {
        const int M = GameData.ITEM_KIND_FREE_MEDIUM, L = GameData.ITEM_KIND_NEW_ART_LARGE;
        // The length of the list depends on the column count, so a separate controller finds the
        // count before the real grid is built.
        var probe = new VerticalListViewController();
        probe.FitColumns(width);
        // The tile covers two columns and two rows: three columns leave 2 places beside it, five
        // leave 6.
        int beside = 2 * (probe.columns - 2);
        // A tile with its side filled and one more row; a tile with one picture beside it; then a pack card.
        var list = new List<GameData> { Of(0, L) };
        list.AddRange(Enumerable.Range(1, beside + 1).Select(i => Of(i, M)));
        int second = list.Count;
        list.Add(Of(second, L));
        list.Add(Of(second + 1, M));
        list.Add(Of(second + 2, GameData.ITEM_KIND_PACK));
        var grid = LaidOut(width, list);
        var ps = grid.listItemPositions;
        int m = grid.mediumItemSize, hs = grid.horizontalSpacing, vs = grid.verticalSpacing;
        Assert.True(grid.columns >= 3);

        var tile = ps[0];
        float left = tile.minOffset.X;
        Assert.Equal((2f * m + hs, 2f * m + vs), (tile.maxOffset.X - tile.minOffset.X, tile.Top - tile.Bottom));
        // The paddingTop of 100 set in LaidOut puts the first row at -100.
        Assert.Equal(-100, tile.Top);
        for (int i = 1; i <= beside; i++)
        {
            Assert.True(ps[i].minOffset.X >= tile.maxOffset.X + hs - 1, $"picture {i} is not beside the tile");
            Assert.True(ps[i].Top <= tile.Top && ps[i].Bottom >= tile.Bottom, $"picture {i} is not within the tile's rows");
        }
        Assert.Equal(tile.Top, ps[1].Top);
        Assert.Equal(tile.Bottom, ps[beside].Bottom);
        // The row beside the tile is entered at the tile, and so is its second row.
        Assert.Equal(0, grid.FirstOfRow(1));
        Assert.Equal(0, grid.FirstOfRow(beside));

        var below = ps[beside + 1];
        Assert.Equal((left, tile.Bottom - vs), (below.minOffset.X, below.Top));
        // The picture after the last place beside the tile starts a row of its own, so that row is
        // entered at the picture itself.
        Assert.Equal(beside + 1, grid.FirstOfRow(beside + 1));

        var tile2 = ps[second];
        Assert.Equal((left, below.Bottom - vs), (tile2.minOffset.X, tile2.Top));
        Assert.Equal(tile2.Top, ps[second + 1].Top);
        // A pack card does not wait for the empty places beside a tile: it takes the row under it.
        var pack = ps[second + 2];
        Assert.Equal((left, tile2.Bottom - vs, (float)grid.largeItemSize), (pack.minOffset.X, pack.Top, pack.maxOffset.X - pack.minOffset.X));
        AssertNoOverlap(grid, width);
    }

    [Fact]
    public void In_two_columns_a_large_picture_keeps_a_square_row_of_its_own()
    {
        const int M = GameData.ITEM_KIND_FREE_MEDIUM;
        // Picture 0 fills the first row, 1 and 2 share the second, and 3 wraps to the third.
        var grid = LaidOut(1080, [Of(0, GameData.ITEM_KIND_FREE_LARGE), Of(1, M), Of(2, M), Of(3, M)]);
        Assert.Equal(2, grid.columns);
        var ps = grid.listItemPositions;
        Assert.Equal(grid.largeItemSize, ps[0].maxOffset.X - ps[0].minOffset.X);
        Assert.Equal(grid.largeItemSize, ps[0].Top - ps[0].Bottom);
        Assert.Equal(ps[0].Bottom - grid.verticalSpacing, ps[1].Top);
        Assert.Equal(ps[1].Top, ps[2].Top);
        Assert.Equal(ps[1].Bottom - grid.verticalSpacing, ps[3].Top);
        AssertNoOverlap(grid, 1080);
    }
}
