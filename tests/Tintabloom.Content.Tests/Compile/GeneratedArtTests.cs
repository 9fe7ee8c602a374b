/*
 * Checks pictures drawn by ProceduralArt against the hints that TitleHints reads from their
 * titles, and checks the lead lines of stained glass. The title tests go from text to hints, then
 * from hints to a rendered picture whose share of matching colour is measured. The glass tests
 * look at the rendered pixels first, then at the palette that PictureCompiler.Trace makes from
 * such a picture. Seeds are fixed, so a failing row names the picture to look at.
 */
using Tintabloom.Content.Compile;
using Tintabloom.Content.Compile.Imaging;
using Tintabloom.Content.Compile.Procedural;
using Tintabloom.Content.Compile.Review;

namespace Tintabloom.Content.Tests.Compile;

/// <summary>Generated pictures keep what their titles promise, and stained glass has lead only between pieces.</summary>
public sealed class GeneratedArtTests
{
    [Theory]
    [InlineData("Ruby Glass", "ruby", "", null)]
    [InlineData("Bluebell Trio", "bluebell", "3", null)]
    [InlineData("Rose Pot", "rose", "", true)]
    [InlineData("Dahlia Bloom", null, "1", null)]
    [InlineData("Golden Bouquet", "golden", "5,7", null)]
    [InlineData("Flower Basket", null, "5,7", true)]
    [InlineData("Young Man in Purple", "purple", "", null)]
    [InlineData("Redwood Cathedral Glass", null, "", null)]
    [InlineData("", null, "", null)]
    public void A_title_names_its_colour_its_flowers_and_its_pot(string title, string? colour, string heads, bool? pot)
    {
        var hints = TitleHints.Of(title);
        Assert.Equal(colour, hints.ColourWord);
        // A title without a colour word must have no hue either; otherwise the hue must be the
        // table's entry for that word.
        Assert.Equal(colour == null ? null : TitleHints.Hues[colour], hints.Hue);
        // Joining turns a list such as 5 and 7 into "5,7", and makes a missing list compare equal
        // to an empty string.
        Assert.Equal(heads, string.Join(",", hints.FlowerHeads ?? []));
        Assert.Equal(pot, hints.Pot);
    }

    [Theory]
    [InlineData("stained-glass", 9, "Ruby Glass")]
    [InlineData("stained-glass", 7, "Sapphire Glass")]
    [InlineData("stained-glass", 17, "Azure Glass")]
    [InlineData("mandala", 9, "Coral Mandala")]
    [InlineData("mandala", 29, "Sunflower Mandala")]
    [InlineData("tiling", 3, "Emerald Pattern")]
    [InlineData("flower", 19, "Bluebell Trio")]
    [InlineData("flower", 13, "Aster Vase")]
    public void A_generated_picture_is_in_the_colour_its_title_names(string generator, int seed, string title)
    {
        var hints = TitleHints.Of(title);
        var art = ProceduralArt.Render(generator, seed, hints);
        // Reading Hue without a check means each row's title must contain a known colour word, or
        // the test throws here.
        float share = TitleColour.Share(art.Pixels, hints.Hue!.Value);
        Assert.True(share >= PictureAudit.MIN_TITLE_COLOUR_SHARE, $"{title}: {share:P0} of its colourful pixels are {hints.ColourWord}");
    }

    [Theory]
    [InlineData(1)] // a plain window
    [InlineData(4)] // a rose window: every piece repeated round the centre
    [InlineData(21)]
    public void Stained_glass_has_lead_only_where_two_colours_of_glass_meet(int seed)
    {
        var art = ProceduralArt.Render("stained-glass", seed);
        // A reach of 8 gives a 17 x 17 window round each tested pixel. The loops start and stop 8
        // pixels from the edge, so the window stays inside the picture, and they step by 3 to keep
        // the scan quick.
        int size = art.Width, reach = 8, lone = 0, checkedLead = 0;
        uint lead = RgbaImage.Pack(40, 36, 44);
        var around = new HashSet<uint>();
        for (int y = reach; y < size - reach; y += 3)
            for (int x = reach; x < size - reach; x += 3)
            {
                // Lead is recognised by its exact packed value, so this must stay the colour the
                // generator draws with.
                if (art.Pixels[y * size + x] != lead) continue;
                checkedLead++;
                around.Clear();
                for (int dy = -reach; dy <= reach; dy++)
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        uint p = art.Pixels[(y + dy) * size + x + dx];
                        if (p != lead) around.Add(p);
                    }
                // Fewer than two other colours nearby means that the lead has the same glass on
                // both sides, or nothing but lead around it.
                if (around.Count < 2) lone++;
            }
        // Without this, a picture with no lead at all would pass the next check unnoticed.
        Assert.True(checkedLead > 0);
        Assert.True(lone == 0, $"{lone} lead pixels of {checkedLead} run through a single piece of glass");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(21)]
    public void No_region_of_a_stained_glass_window_is_lead(int seed)
    {
        // Lead is the border between pieces; a player should never be asked to colour a strip of it.
        var source = new PictureSource { Id = 1, Key = "glass", Title = "Glass", Category = "patterns", Generator = "stained-glass", Seed = seed };
        var (_, model, version) = PictureCompiler.Trace(source, Path.GetTempPath());
        Assert.Equal(2, version);
        var lead = Lab.FromRgb(40, 36, 44);
        // Clustering can shift a colour slightly, so palette entries are compared by distance in
        // Lab, and any closer than 12 to lead counts as lead.
        var dark = model.Piece.colors.Where(c => Lab.FromRgb(c.r, c.g, c.b).DistanceTo(lead) < 12).ToList();
        Assert.True(dark.Count == 0, $"{dark.Sum(c => c.regions.Count)} regions are the colour of lead");
    }
}
