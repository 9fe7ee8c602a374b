using Tintabloom.Content.Compile;
using Tintabloom.Content.Compile.Imaging;
using Tintabloom.Content.Compile.Review;

namespace Tintabloom.Content.Tests.Compile;

/// <summary>The audit itself finds each fault in a small drawing made to have it.</summary>
public sealed class AuditTests : IDisposable
{
    private readonly FixtureFiles files = new();

    public void Dispose() => files.Dispose();

    private PictureAudit Audit(string svgBody, string name = "a")
    {
        string dir = files.Dir("pic");
        string svg = Path.Combine(dir, name + ".svg");
        File.WriteAllText(svg, $"<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 100'>{svgBody}</svg>");
        var p = PictureCompiler.CompileImageFile(svg, dir);
        return LibraryAudit.Audit(dir, p, svg);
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

    [Theory]
    [InlineData("<circle cx='50' cy='50' r='40' fill='#2050b0'/><circle cx='45' cy='45' r='12' fill='#40a040'/>")]
    [InlineData("<circle cx='50' cy='50' r='40' fill='#2050b0' stroke='#000' stroke-width='1' stroke-dasharray='20 6'/><circle cx='45' cy='45' r='12' fill='#40a040' stroke='#000'/>")]
    [InlineData("<rect x='5' y='5' width='90' height='90' fill='#ffffff'/><circle cx='50' cy='50' r='20' fill='#e04040' stroke='#000'/>")]
    public void A_painted_area_with_a_broken_outline_or_none_is_still_a_region(string body)
    {
        // A globe's ocean, a lawn under a house, a card's white face: paint that meets the paper outside
        // without an unbroken line must not be lost to it.
        var a = Audit(body);
        Assert.Equal(2, a.Regions);
        Assert.True(a.LostColour < PictureAudit.MAX_LOST_COLOUR, $"{a.LostColour:P0} of the colour lost");
        Assert.True(a.WhiteShare < 0.05f, $"{a.WhiteShare:P0} white");
        Assert.Empty(a.Faults());
    }

    [Fact]
    public void Colour_the_finished_picture_leaves_white_is_measured_against_the_source()
    {
        // Left half painted blue in the source; the finished picture keeps only its top half.
        int size = Canvas.SIZE;
        var source = new RgbaImage(size, size);
        var finished = new uint[size * size];
        Array.Fill(finished, 0xFFFFFFFFu);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size / 2; x++)
            {
                source.Pixels[y * size + x] = RgbaImage.Pack(32, 80, 176);
                if (y < size / 2) finished[y * size + x] = RgbaImage.Pack(32, 80, 176);
            }
        Assert.Equal(0.5f, ColourLoss.Share(source, finished), 3);
        Assert.Contains(new PictureAudit(1, "x", 1, 2, 2, 20, 0, 0, 0, 0) { LostColour = 0.5f }.Faults(), f => f.Contains("source's colour"));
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

    [Theory]
    [InlineData("red_kite", true)]
    [InlineData("blue_kite", false)]
    [InlineData("kite", true)]
    public void A_title_that_names_a_colour_the_picture_lacks_is_a_fault(string title, bool sound)
    {
        // A red kite: the compiler titles a file of its own by its name.
        var a = Audit("<path d='M50 5 L90 50 L50 95 L10 50 Z' fill='#d03030' stroke='#000' stroke-width='2'/>", title);
        Assert.Equal(sound, !a.Faults().Any(f => f.Contains("title says")));
    }
}
