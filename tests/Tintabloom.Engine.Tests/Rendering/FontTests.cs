/*
 * Checks font loading, glyph metrics and line breaking with the fonts the engine ships. The
 * wrapping tests build a TextLayout and look at its line widths or at its placed glyphs, from
 * which the lines of text are put together again.
 */
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.Tests.Rendering;

public sealed class FontTests
{
    [Fact]
    public void A_missing_font_file_is_reported_by_its_path()
    {
        var e = Assert.Throws<AssetMissingException>(() => FontFace.Load("fonts/Absent-Font.ttf", false));
        Assert.Contains("Absent-Font.ttf", e.Message);
    }

    [Fact]
    public void The_vendored_fonts_measure_text_and_name_icons()
    {
        var m = FontFace.Text.Metrics;
        Assert.True(m.Advance('W', 40) > m.Advance('i', 40));
        // Advances grow in proportion to the pixel size: twice the size gives twice the advance,
        // to three decimals.
        Assert.Equal(2 * m.Advance('a', 20), m.Advance('a', 40), 3);
        Assert.NotEqual(0, FontFace.IconNames["close"]);
        Assert.True(FontFace.Icons.Metrics.HasGlyph(FontFace.IconNames["close"]));
    }

    [Theory]
    [InlineData("one two three four five six", 200f)]
    [InlineData("averyveryverylongwordthatcannotfit", 120f)]
    public void Wrapped_lines_never_exceed_the_width(string text, float width)
    {
        var layout = TextLayout.Build(text, FontFace.Text, 32, width, 0);
        Assert.True(layout.LineWidths.Count > 1);
        // The small margin allows for float rounding in the summed advances. The second row is one
        // word wider than its line, so it has to be broken inside the word.
        Assert.All(layout.LineWidths, w => Assert.True(w <= width + 0.01f, $"line of {w} wider than {width}"));
    }

    // Spaces are not glyphs: "Savedto" is the line "Saved to". The second row's path first overflows past its last
    // slash, on the line it shares with "Saved to", and still breaks after that slash on the line it moves to.
    [Theory]
    [InlineData("Saved to /root/Pictures/Tintabloom/a.png (path copied)", "/Pictures/Tintabloom/",
        new[] { "Savedto", "/root/Pictures/", "Tintabloom/a.png", "(pathcopied)" })]
    [InlineData("Saved to /root/Pictures/Tintabloom/share_20261224_234802_292.png", "/root/Pictures/Tintabloom/share_20261224_2",
        new[] { "Savedto", "/root/Pictures/Tintabloom/", "share_20261224_234802_292.png" })]
    public void Words_wrap_whole_and_a_long_path_breaks_after_a_slash(string text, string widthOf, string[] expected)
    {
        var m = FontFace.Text.Metrics;
        float width = 0;
        // The limit is measured from a sample string, so the expected breaks do not depend on
        // fixed pixel numbers. In the first row "/Pictures/Tintabloom/" fits but
        // "/root/Pictures/Tintabloom/" does not, so the path breaks after "/root/Pictures/".
        foreach (var c in widthOf) width += m.Advance(c, 32);
        var layout = TextLayout.Build(text, FontFace.Text, 32, width + 1, 0);
        // Glyphs of one line share the same Y, so grouping by Y from top to bottom and sorting by
        // X gives each line back as text.
        var lines = layout.Glyphs.GroupBy(g => g.Y).OrderBy(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(x => x.X).Select(x => char.ConvertFromUtf32(x.Codepoint)))).ToList();
        Assert.Equal(expected, lines);
    }
}
