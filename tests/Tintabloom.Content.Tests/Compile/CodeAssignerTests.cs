/*
 * Checks how CodeAssigner gives each region a colour code and each colour a range of red and green
 * that picks out its own codes, and how StructuralValidator reports green values that no longer
 * fit a byte.
 */
using Tintabloom.Content.Compile;

namespace Tintabloom.Content.Tests.Compile;

public sealed class CodeAssignerTests
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(255, 5)]
    [InlineData(256, 6)]
    [InlineData(510, 6)]
    [InlineData(511, 7)]
    public void Range_of_first_colour_grows_with_its_region_count(int regions, int maxG)
    {
        var a = CodeAssigner.Assign([regions], guardGreen: false)[0];
        // The top of the range fits 4 plus regions / 255 rounded up: 255 gives 5, 256 gives 6, 511
        // gives 7. Blue counts 256 codes before green moves on, so region 511 gets (4, 5, 254).
        Assert.Equal((4, 5, 3, maxG), (a.MinR, a.MaxR, a.MinG, a.MaxG));
        Assert.Equal((4, 4, 0), a.Codes[0]);
        Assert.Equal((4, 4 + (regions - 1) / 256, (regions - 1) % 256), a.Codes[^1]);
    }

    [Fact]
    public void Second_colour_starts_at_green_8()
    {
        var a = CodeAssigner.Assign([3, 3], guardGreen: false);
        Assert.Equal((4, 8, 0), a[1].Codes[0]);
    }

    [Fact]
    public void Every_code_reads_back_in_exactly_its_own_range()
    {
        var counts = Enumerable.Range(0, 60).Select(i => i * 37 % 700 + 1).ToList();
        var a = CodeAssigner.Assign(counts, guardGreen: true);
        for (int c = 0; c < a.Length; c++)
            foreach (var (r, g, b) in a[c].Codes)
            {
                Assert.InRange(g, 0, 255);
                // Blue takes no part in the lookup, so two colours whose ranges overlapped in red
                // and green would claim each other's codes.
                for (int k = 0; k < a.Length; k++)
                    Assert.Equal(k == c, CodeAssigner.InRange(r, g, a[k].MinR, a[k].MaxR, a[k].MinG, a[k].MaxG));
            }
    }

    [Fact]
    public void Unguarded_rule_can_overflow_green_and_the_validator_says_so()
    {
        var piece = new Tintabloom.Content.Compile.Formats.PieceFileDto();
        // 61 one-region colours move green up to 248; a big colour starting there runs past 255.
        foreach (int n in Enumerable.Repeat(1, 61).Append(3000))
        {
            // The last colour starts at green 4 + 61 * 4 = 248, and its 3000 regions need 2999 /
            // 256 = 11 further steps, ending at 259.
            var c = new Tintabloom.Content.Compile.Formats.PieceColorDto { index = piece.colors.Count + 1 };
            for (int j = 0; j < n; j++) c.regions.Add(new() { index = piece.colors.Count * 1000 + j, width = 1, height = 1 });
            piece.colors.Add(c);
        }
        Assert.Contains("beyond 255", StructuralValidator.CheckCodes(piece, 1));
    }
}
