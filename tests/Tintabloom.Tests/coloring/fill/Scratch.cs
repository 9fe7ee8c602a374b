/*
 * Runs ScanlineAlgorithmv2.ScanLineColorRegion against Reference.CodeBfs8 on 30000 small random
 * two-colour textures and compares the two pixel sets. Pixels flattens the runs into (column, row)
 * pairs so that both results have the same form. The outcome goes to the test output: a tally, and
 * a drawn map for the first three mismatches.
 */
using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Graphics;
using Xunit.Abstractions;

namespace Tintabloom.Tests.Coloring.Fill;

public sealed class Scratch(ITestOutputHelper output)
{
    /// <summary>
    /// Both ends of a run are inclusive, so a run from 3 to 5 in row 2 adds three pairs.
    /// </summary>
    static HashSet<(int, int)> Pixels(ScanLineResult r)
    {
        var s = new HashSet<(int, int)>();
        foreach (var (row, runs) in r) foreach (var run in runs) for (int c = run.minColumn; c <= run.maxColumn; c++) s.Add((c, row));
        return s;
    }

    [Fact]
    public void V2_vs_8()
    {
        int bad = 0, total = 0;
        for (int seed = 0; seed < 30000; seed++)
        {
            // Seeding from the loop counter lets a printed seed rebuild its texture, as long as
            // the order of draws below stays the same.
            var rng = new Random(seed);
            int w = rng.Next(1, 40), h = rng.Next(1, 40);
            double p = rng.NextDouble() * 0.6 + 0.2;
            var tex = new Texture2D(w, h);
            uint code = 0xFF0000FF;
            for (int i = 0; i < w * h; i++) tex.Pixels[i] = rng.NextDouble() < p ? code : 0xFF00FF00;
            int sx = rng.Next(w), sy = rng.Next(h);
            if (rng.Next(4) > 0) tex.Pixels[sy * w + sx] = code;
            var r = ScanlineAlgorithmv2.ScanLineColorRegion(tex, new Point(sx, sy), Color32.FromPacked(code));
            var got = Pixels(r);
            var exp = Reference.CodeBfs8(tex, sx, sy, code);
            total++;
            if (!got.SetEquals(exp))
            {
                bad++;
                if (bad <= 3)
                {
                    output.WriteLine($"seed {seed} {w}x{h} from ({sx},{sy}) got {got.Count} exp {exp.Count}");
                    for (int y = h - 1; y >= 0; y--)
                    {
                        var sb = new System.Text.StringBuilder();
                        for (int x = 0; x < w; x++)
                        {
                            bool m = tex.Pixels[y * w + x] == code;
                            // '#' was filled, 'o' is only in the reference, '+' has the colour but
                            // neither reached it.
                            char ch = !m ? '.' : got.Contains((x, y)) ? '#' : exp.Contains((x, y)) ? 'o' : '+';
                            if (x == sx && y == sy) ch = 'S';
                            sb.Append(ch);
                        }
                        output.WriteLine(sb.ToString());
                    }
                }
            }
        }
        output.WriteLine($"bad {bad} / {total}");
    }
}
