using Tintabloom.Content.Compile;
using Tintabloom.Content.Compile.Review;

namespace Tintabloom.Content.Tests.Compile;

/// <summary>The audit itself finds each fault in a small drawing made to have it.</summary>
public sealed class AuditTests : IDisposable
{
    private readonly FixtureFiles files = new();

    public void Dispose() => files.Dispose();

    private PictureAudit Audit(string svgBody)
    {
        string dir = files.Dir("pic");
        string svg = Path.Combine(dir, "a.svg");
        File.WriteAllText(svg, $"<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 100'>{svgBody}</svg>");
        var p = PictureCompiler.CompileImageFile(svg, dir);
        return LibraryAudit.Audit(dir, p);
    }

    [Fact]
    public void A_coloured_drawing_with_black_outlines_is_sound()
    {
        var a = Audit("<rect x='10' y='10' width='80' height='80' fill='#e04040' stroke='#000' stroke-width='2'/><circle cx='50' cy='50' r='20' fill='#4040e0' stroke='#000' stroke-width='2'/>");
        Assert.Empty(a.Faults());
        Assert.Equal(2, a.Regions);
    }

    [Fact]
    public void A_dark_coloured_area_is_a_region_of_its_shade_not_ink()
    {
        // Dark olive inside a black outline: a region, and the line art stays neutral.
        var a = Audit("<rect x='10' y='10' width='80' height='80' fill='#3a3a10' stroke='#000' stroke-width='2'/><circle cx='50' cy='50' r='20' fill='#80c040' stroke='#000' stroke-width='2'/>");
        Assert.Equal(0, a.InkFaults);
        Assert.Equal(2, a.Regions);
    }

    [Fact]
    public void White_areas_are_coloured_when_finished()
    {
        var a = Audit("<rect x='10' y='10' width='80' height='80' fill='#ffffff' stroke='#000' stroke-width='2'/><circle cx='50' cy='50' r='10' fill='#4040e0' stroke='#000' stroke-width='2'/>");
        Assert.True(a.WhiteShare < 0.05f, $"{a.WhiteShare:P0} white");
        Assert.Empty(a.Faults());
    }

    [Fact]
    public void A_sketch_of_loose_strokes_counts_as_mostly_white()
    {
        // Hatching: strokes closer together than the audit's gap, with paper between them.
        string strokes = string.Concat(Enumerable.Range(0, 50).Select(i => FormattableString.Invariant($"<line x1='{20 + i * 1.2}' y1='10' x2='{20 + i * 1.2}' y2='90' stroke='#000' stroke-width='0.3'/>")));
        var a = Audit(strokes + "<circle cx='50' cy='50' r='4' fill='#4040e0' stroke='#000' stroke-width='1'/>");
        Assert.True(a.WhiteShare > PictureAudit.MAX_WHITE_SHARE, $"{a.WhiteShare:P0} white");
    }

    [Fact]
    public void Near_identical_fills_share_one_palette_colour()
    {
        var a = Audit("<rect x='10' y='10' width='40' height='80' fill='#e04040' stroke='#000' stroke-width='2'/><rect x='50' y='10' width='40' height='80' fill='#e34444' stroke='#000' stroke-width='2'/>");
        Assert.Equal(1, a.Colors);
        Assert.Equal(2, a.Regions);
    }

    [Fact]
    public void A_thin_ring_gets_a_number_only_where_it_fits()
    {
        // A ring a few pixels wide: its box is the room at its thickest point, so the audit finds no number on the lines.
        var a = Audit("<circle cx='50' cy='50' r='30' fill='#40a040' stroke='#000' stroke-width='1'/><circle cx='50' cy='50' r='28.6' fill='#e0c040' stroke='#000' stroke-width='1'/><circle cx='50' cy='50' r='10' fill='#4040e0' stroke='#000' stroke-width='1'/>");
        Assert.Equal(0, a.LabelsOnLines);
        Assert.Equal(0, a.Unlabelled);
    }
}
