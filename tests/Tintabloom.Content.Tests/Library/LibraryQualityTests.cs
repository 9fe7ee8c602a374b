/*
 * Judges the real compiled library through the results that BuiltLibrary gathers once and shares
 * with the tests here. Most checks filter the audits down to the pictures that break a limit and
 * expect none, with a message that lists the offenders. The others compare counts of pictures, or
 * look at the first record of the category titled New. The tests only read the fixture, so their
 * order does not matter.
 */
using Tintabloom.Content.Catalogue.Documents;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Compile.Review;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Library;

/// <summary>The whole published library, checked picture by picture as a player would see it.</summary>
public sealed class LibraryQualityTests(BuiltLibrary library) : IClassFixture<BuiltLibrary>
{
    /// <summary>
    /// Puts one offending picture on a line, so a single run shows all that need work.
    /// </summary>
    private static string List(IEnumerable<PictureAudit> bad, Func<PictureAudit, string> what) =>
        string.Join("\n", bad.Select(a => $"picture {a.Id} ({a.Category}): {what(a)}"));

    [Fact]
    public void Every_manifest_entry_compiles_and_the_library_holds_at_least_300_pictures()
    {
        Assert.Empty(library.Errors);
        // Compares counts as well as errors, so an entry that vanished without a message is
        // noticed.
        Assert.Equal(library.Manifest.Count, library.Pictures.Count);
        Assert.True(library.Pictures.Count >= 300, $"only {library.Pictures.Count} pictures");
    }

    [Fact]
    public void Every_category_a_player_browses_holds_at_least_12_pictures()
    {
        var groups = library.Categories.Where(c => c.category.achievement).ToList();
        // Without this check an empty selection would pass the count below.
        Assert.NotEmpty(groups);
        // Pack records stand in the same list as pictures and are not counted.
        var thin = groups.Select(g => (g.category.title, count: g.records.Count(r => r.itemKind != GameData.ITEM_KIND_PACK)))
            .Where(g => g.count < 12).ToList();
        Assert.True(thin.Count == 0, string.Join(", ", thin.Select(t => $"{t.title} has {t.count}")));
        // Counts again by the pictures' own category key, independently of the catalogue. A key
        // without pictures forms no group and is not reported here.
        var byKey = library.Pictures.GroupBy(p => p.Category).Where(g => g.Count() < 12).Select(g => $"{g.Key} has {g.Count()}").ToList();
        Assert.True(byKey.Count == 0, string.Join(", ", byKey));
    }

    [Fact]
    public void Line_art_is_only_dark_neutral_ink()
    {
        var bad = library.Audits.Where(a => a.InkFaults > 0).ToList();
        Assert.True(bad.Count == 0, List(bad, a => $"{a.InkFaults} line-art pixels are coloured or light"));
    }

    [Fact]
    public void No_finished_picture_leaves_most_of_its_drawing_white()
    {
        var bad = library.Audits.Where(a => a.WhiteShare > PictureAudit.MAX_WHITE_SHARE).ToList();
        Assert.True(bad.Count == 0, List(bad, a => $"{a.WhiteShare:P0} white when finished"));
    }

    [Fact]
    public void Every_coloured_area_of_a_source_drawing_is_coloured_when_finished()
    {
        var bad = library.Audits.Where(a => a.LostColour > PictureAudit.MAX_LOST_COLOUR).ToList();
        Assert.True(bad.Count == 0, List(bad, a => $"{a.LostColour:P1} of the source's colour is paper when finished"));
    }

    [Fact]
    public void Palette_colours_of_a_picture_are_clearly_distinct()
    {
        // A picture with one colour has no pair to compare and is left out.
        var bad = library.Audits.Where(a => a.Colors > 1 && a.MinColorDelta < 10f).ToList();
        Assert.True(bad.Count == 0, List(bad, a => $"two colours only {a.MinColorDelta:F1} apart in Lab"));
    }

    [Fact]
    public void Every_region_shows_its_number_and_no_number_sits_on_a_line()
    {
        var bad = library.Audits.Where(a => a.LabelsOnLines > 0 || a.Unlabelled > 0).ToList();
        Assert.True(bad.Count == 0, List(bad, a => $"{a.LabelsOnLines} numbers off their region, {a.Unlabelled} regions without a number"));
    }

    [Fact]
    public void A_title_that_names_a_colour_is_that_colour()
    {
        // Titles without a colour word have nothing to check.
        var bad = library.Audits.Where(a => a.TitleColourWord != null && a.TitleColourShare < PictureAudit.MIN_TITLE_COLOUR_SHARE).ToList();
        Assert.True(bad.Count == 0, List(bad, a => $"the title says {a.TitleColourWord}; {a.TitleColourShare:P0} of its colour is"));
    }

    [Fact]
    public void The_first_picture_of_New_is_one_of_the_richest_of_the_library()
    {
        // Single fails unless exactly one category has this title.
        var newest = library.Categories.Single(c => c.category.title == "New").records[0];
        var audit = library.Audits.Single(a => a.Id == newest.itemID);
        Assert.Empty(audit.Faults());
        Assert.True(audit.WhiteShare < 0.02f, $"{audit.WhiteShare:P0} white");
        Assert.InRange(audit.Regions, 60, 400);
        // Among the quarter of the library with the most colours.
        var colours = library.Audits.Select(a => a.Colors).OrderByDescending(c => c).ToList();
        // Sorted from most to fewest: with 300 pictures the limit is the value at index 75. A tie
        // with it passes.
        Assert.True(audit.Colors >= colours[colours.Count / 4], $"{audit.Colors} colours; the top quarter has {colours[colours.Count / 4]} or more");
    }
}
