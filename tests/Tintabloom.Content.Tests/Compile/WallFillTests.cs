/*
 * Checks the flood fill of WallFill on small grids. A test builds a WallGrid, fills it from a seed
 * given as column then row, and examines the returned runs, where a run is one row with an
 * inclusive column span from Min to Max.
 */
using Tintabloom.Content.Compile;

namespace Tintabloom.Content.Tests.Compile;

public sealed class WallFillTests
{
    private static WallGrid Box(int x0, int y0, int x1, int y1)
    {
        var g = new WallGrid();
        for (int x = x0; x <= x1; x++) { g.Set(y0, x, true); g.Set(y1, x, true); }
        for (int y = y0; y <= y1; y++) { g.Set(y, x0, true); g.Set(y, x1, true); }
        return g;
    }

    private static int Pixels(List<WallRun> runs) => runs.Sum(r => r.Max - r.Min + 1);

    [Fact]
    public void Fill_stays_inside_walls()
    {
        var runs = new WallFill().Fill(Box(10, 10, 20, 30), 15, 15);
        // Walls at columns 10 and 20 and rows 10 and 30 leave columns 11 to 19 and rows 11 to 29
        // open, hence 9 by 19.
        Assert.Equal(9 * 19, Pixels(runs));
        Assert.All(runs, r => Assert.InRange(r.Min, 11, 19));
    }

    [Fact]
    public void Seed_on_a_row_without_entry_fills_nothing()
    {
        var g = WallGrid.FromRows([(5, (IReadOnlyList<int>)new List<int>())], out _)!;
        Assert.Empty(new WallFill().Fill(g, 3, 4));
    }

    [Fact]
    public void Seed_on_a_wall_spreads_to_both_sides()
    {
        var g = Box(10, 10, 20, 30);
        // The divider cuts the inner rows in two. A seed on it must give one run from 11 to 19,
        // wall pixel included.
        for (int y = 11; y < 30; y++) g.Set(y, 15, true);
        var runs = new WallFill().Fill(g, 15, 20);
        Assert.Contains(runs, r => r.Row == 20 && r.Min == 11 && r.Max == 19);
    }

    [Fact]
    public void Rows_are_never_filled_twice()
    {
        // A comb: the fill reaches the same rows from several teeth.
        var g = Box(100, 100, 300, 300);
        // Nine teeth leave rows 280 to 299 as the passage between them, so 199 * 199 - 9 * 179 =
        // 37990 pixels stay open.
        for (int x = 120; x < 300; x += 20)
            for (int y = 101; y < 280; y++) g.Set(y, x, true);
        var runs = new WallFill().Fill(g, 110, 150);
        Assert.Equal(runs.Count, runs.Distinct().Count());
        foreach (var row in runs.GroupBy(r => r.Row))
        {
            var sorted = row.OrderBy(r => r.Min).ToList();
            for (int i = 1; i < sorted.Count; i++) Assert.True(sorted[i].Min > sorted[i - 1].Max);
        }
        int open = 0;
        for (int y = 101; y < 300; y++) for (int x = 101; x < 300; x++) if (!g.IsWall(y, x)) open++;
        Assert.Equal(open, Pixels(runs));
    }
}
