/*
 * Traces small SVG drawings with PictureCompiler.Trace and checks the regions, labels and walls
 * that come out. The labels are a top-down array of Canvas.SIZE squared, with -1 for pixels in no
 * region, while WallFill counts rows the other way, so Canvas.TextureRow converts between them.
 * The drawings cover plain shapes, shapes with an empty middle, a nearly closed outline and the
 * empty page around a drawing.
 */
using Tintabloom.Content.Compile;

namespace Tintabloom.Content.Tests.Compile;

public sealed class VectorCompileTests : IDisposable
{
    private readonly FixtureFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// The source is a full path, so the folder argument stays empty. Version 1 is asserted here
    /// because the tests go on to use the traced walls.
    /// </summary>
    private static (TracedPicture traced, PictureModel model) Trace(string path)
    {
        var (traced, model, version) = PictureCompiler.Trace(new PictureSource { Id = 1, Key = "t", Source = path }, "");
        Assert.Equal(1, version);
        return (traced, model);
    }

    /// <summary>
    /// A region's box centre must be one of its own pixels, because a fill started there would
    /// otherwise colour a neighbour or hit a wall.
    /// </summary>
    private static void AssertCentresInside(TracedPicture traced)
    {
        foreach (var r in traced.Regions)
        {
            var (cx, cy) = r.Box.Center;
            Assert.Equal(r.Label, traced.Labels[cy * Canvas.SIZE + cx]);
        }
    }

    [Fact]
    public void Three_shapes_give_three_regions_bounded_by_walls()
    {
        string svg = files.Svg("three",
            "<rect x='10' y='10' width='50' height='50' fill='#e04040' stroke='#000' stroke-width='2'/>" +
            "<rect x='80' y='10' width='50' height='50' fill='#40a040' stroke='#000' stroke-width='2'/>" +
            "<circle cx='100' cy='140' r='40' fill='#4060e0' stroke='#000' stroke-width='2'/>");
        var (traced, model) = Trace(svg);

        Assert.Equal(3, model.RegionCount);
        Assert.Equal(3, model.Piece.colors.Count);
        // Each region's fill from its box centre is exactly its own pixels.
        var grid = WallGrid.FromTopDownMask(traced.Walls!);
        var fill = new WallFill();
        foreach (var r in traced.Regions)
        {
            var (cx, cy) = r.Box.Center;
            var runs = fill.Fill(grid, cx, Canvas.TextureRow(cy));
            // Runs include both ends, so a run from 10 to 14 counts 5 pixels. The equal total
            // shows that the fill neither leaks nor stops early, and the label check below ties
            // each run to this region by its first pixel.
            Assert.Equal(r.Info.Area, runs.Sum(run => run.Max - run.Min + 1));
            Assert.All(runs, run => Assert.Equal(r.Label, traced.Labels[Canvas.TextureRow(run.Row) * Canvas.SIZE + run.Min]));
        }
        var reds = model.Piece.colors.Select(c => c.r).OrderBy(v => v).ToList();
        // The red square is drawn with a red value of 224 and the other two shapes with 64, so
        // only the square can lift the highest value above 180.
        Assert.True(reds[^1] > 180, "the red square keeps its colour in the palette");
    }

    [Theory]
    [InlineData("L", "<path d='M20 20 H60 V140 H180 V180 H20 Z' fill='#d08030' stroke='#000' stroke-width='2'/>")]
    [InlineData("C", "<path d='M20 20 H180 V60 H60 V140 H180 V180 H20 Z' fill='#3090d0' stroke='#000' stroke-width='2'/>")]
    public void Shape_whose_box_centre_falls_outside_gets_a_box_centred_inside(string name, string body)
    {
        var (traced, model) = Trace(files.Svg(name, body));
        var shape = traced.Regions.OrderByDescending(r => r.Info.Area).First();
        // Middle of the shape's true bounds. Both paths span 20 to 180 on each axis, so it falls
        // near (100, 100) in SVG units, which is in the notch of the L and the opening of the C.
        int bx = (shape.Info.MinX + shape.Info.MaxX + 1) / 2, by = (shape.Info.MinY + shape.Info.MaxY + 1) / 2;
        // Proves that the drawing really is the hard case; if the plain centre were inside, the
        // checks below would show nothing.
        Assert.NotEqual(shape.Label, traced.Labels[by * Canvas.SIZE + bx]);
        AssertCentresInside(traced);
        Assert.True(shape.Box.Valid);

        string outDir = files.Dir("out-" + name);
        // Compiles the same body from a second file, all the way to disk, so that the validator
        // judges the adjusted boxes as well.
        var compiled = PictureCompiler.CompileImageFile(files.Svg(name + "2", body), outDir);
        Assert.Null(new StructuralValidator().Validate(outDir, compiled));
        Assert.Equal(model.RegionCount, compiled.RegionCount);
    }

    [Fact]
    public void Hairline_gap_in_an_outline_does_not_join_the_areas()
    {
        // The divider stops 0.3 units short of the frame: about 3 pixels on the canvas.
        string svg = files.Svg("gap",
            "<rect x='10' y='10' width='90' height='180' fill='#f0d020'/>" +
            "<rect x='100' y='10' width='90' height='180' fill='#20a0f0'/>" +
            "<rect x='10' y='10' width='180' height='180' fill='none' stroke='#000' stroke-width='2'/>" +
            "<line x1='100' y1='11' x2='100' y2='188.7' stroke='#000' stroke-width='1'/>");
        var (traced, model) = Trace(svg);
        // If the gap let the two sides run together, there would be one region instead of two.
        Assert.Equal(2, model.RegionCount);
        AssertCentresInside(traced);
    }

    [Fact]
    public void Area_outside_the_drawing_belongs_to_no_region()
    {
        var (traced, _) = Trace(files.Svg("one", "<rect x='50' y='50' width='100' height='100' fill='#e04040' stroke='#000' stroke-width='3'/>"));
        Assert.Single(traced.Regions);
        // Pixel (5, 5) is near the canvas corner, outside the framed square. Checking the wall
        // mask as well shows that it has no label because it is outside, not because it is part of
        // an outline.
        Assert.Equal(-1, traced.Labels[5 * Canvas.SIZE + 5]);
        Assert.False(traced.Walls![5 * Canvas.SIZE + 5]);
    }
}
