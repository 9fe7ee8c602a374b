/*
 * Paints a flower picture over the whole canvas: background, stems with leaves, blooms, then a
 * vase on a table or a strip of grass that hides the stem ends. Draw first settles the number of
 * blooms and the vase from the hints or the random source, because both decide where blooms and
 * stems go. Bloom then builds each flower from rings of Petal shapes under a seeded centre. Leaf
 * depends only on its arguments and also serves CreatureArt.Fish.
 */
using SkiaSharp;

namespace Tintabloom.Content.Compile.Procedural;

/// <summary>Flowers from primitives: petal rings around a seeded centre, stems and leaves, sometimes a vase.</summary>
public static class FlowerArt
{
    /// <summary>
    /// Base hues in degrees, used when no hue is named; Bloom shifts the chosen one by -10 to 9.
    /// </summary>
    private static readonly float[] petalHues = { 350, 330, 300, 275, 45, 30, 15, 200, 0, 55 };

    /// <summary>
    /// Draws a bouquet or a single bloom over the whole canvas. The title's hints choose how many blooms
    /// ("Trio" three, "Bloom" one, "Bouquet" a bunch), a pot when it names one, and the petals' colour.
    /// </summary>
    public static void Draw(SKCanvas canvas, Random rng, TitleHints? hints = null)
    {
        hints ??= TitleHints.None;
        float bgHue = rng.NextSingle() * 360;
        using (var bg = ProceduralArt.Fill(SKColor.FromHsl(bgHue, 45, 86))) canvas.DrawRect(0, 0, Canvas.SIZE, Canvas.SIZE, bg);
        // Listing 3 twice gives it two chances in five. A hint's list must not be empty, since the
        // index below would then fail.
        var choices = hints.FlowerHeads ?? [1, 3, 3, 5, 7];
        int heads = choices[rng.Next(choices.Length)];
        // The random draw comes first in the condition, so it is used up even for a single bloom
        // or when a pot hint overrides the result on the next line. Swapping the operands would
        // shift later draws.
        bool vase = rng.NextDouble() < 0.6 && heads > 1;
        if (hints.Pot is bool pot) vase = pot;
        // Stems end just inside what is painted over them later: 1450 is below the vase's top edge
        // at 1400, and 1900 is below the grass line at 1880.
        var baseY = vase ? 1450f : 1900f;
        var blooms = new List<(float x, float y, float r)>();
        if (heads == 1) blooms.Add(vase ? (1024, 740, 480) : (1024, 820, 520));
        else
        {
            for (int h = 0; h < heads; h++)
            {
                // Spreads the blooms over an arch from 0.15 to 0.85 of a half turn; three heads
                // get 0.15, 0.5 and 0.85. The single bloom is handled above, which keeps heads - 1
                // from being zero here.
                float a = MathF.PI * (0.15f + 0.7f * h / (heads - 1)), spread = 560 + rng.Next(120);
                blooms.Add((1024 - spread * MathF.Cos(a), 900 - spread * 0.55f * MathF.Sin(a) + rng.Next(80), 190 + rng.Next(90)));
            }
            blooms.Sort((p, q) => q.r.CompareTo(p.r));
        }
        // 1. Stems and leaves behind the blooms.
        using var stem = new SKPaint { Color = SKColor.FromHsl(105 + rng.Next(30), 55, 32), IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = 30 };
        foreach (var (x, y, r) in blooms)
        {
            using var path = new SKPathBuilder();
            path.MoveTo(x, y);
            // The foot keeps only 15 % of the bloom's sideways offset, so stems gather: a bloom at
            // x = 424 has its foot at 934, within the vase's mouth of 760 to 1288.
            path.QuadTo((x + 1024) / 2 + rng.Next(-80, 80), (y + baseY) / 2, 1024 + (x - 1024) * 0.15f, baseY);
            using var p = path.Snapshot();
            canvas.DrawPath(p, stem);
            for (int l = 0; l < 2; l++)
            {
                float t = 0.35f + 0.3f * l, lx = x + (1024 - x) * t * 0.5f, ly = y + (baseY - y) * t;
                Leaf(canvas, lx, ly, 150 + rng.Next(60), (l == 0 ? -1 : 1) * (30 + rng.Next(30)), SKColor.FromHsl(95 + rng.Next(40), 50, 38 + rng.Next(15)));
            }
        }
        // 2. The blooms, largest first so the small ones sit in front.
        for (int i = blooms.Count - 1; i >= 0; i--)
        {
            // The list is sorted by falling radius and walked from its end, so the smallest bloom
            // is painted first and the largest last.
            var (x, y, r) = blooms[i];
            // A bunch of a named colour keeps a few other blooms among them, so it does not turn flat.
            Bloom(canvas, rng, x, y, r, blooms.Count >= 5 && i % 3 == 2 ? null : hints.Hue);
        }
        // 3. A vase, or a patch of grass.
        if (vase)
        {
            float hue = rng.NextSingle() * 360;
            using var body = new SKPathBuilder();
            body.MoveTo(760, 1400); body.LineTo(1288, 1400); body.LineTo(1200, 1900); body.LineTo(848, 1900); body.Close();
            using var vp = ProceduralArt.Fill(SKColor.FromHsl(hue, 45, 55));
            ProceduralArt.DrawPath(canvas, body, vp);
            using var band = ProceduralArt.Fill(SKColor.FromHsl((hue + 40) % 360, 55, 72));
            canvas.DrawRect(790, 1540, 468, 90, band);
            using var rim = ProceduralArt.Fill(SKColor.FromHsl(hue, 40, 40));
            canvas.DrawRect(730, 1380, 588, 60, rim);
            for (int d = 0; d < 5; d++)
            {
                using var dot = ProceduralArt.Fill(SKColor.FromHsl((hue + 180) % 360, 50, 60));
                canvas.DrawCircle(860 + d * 82, 1585, 26, dot);
            }
            using var table = ProceduralArt.Fill(SKColor.FromHsl(30, 35, 60));
            canvas.DrawRect(0, 1900, Canvas.SIZE, 148, table);
        }
        else
        {
            using var grass = ProceduralArt.Fill(SKColor.FromHsl(100 + rng.Next(30), 45, 55));
            canvas.DrawRect(0, 1880, Canvas.SIZE, 168, grass);
        }
    }

    private static void Bloom(SKCanvas canvas, Random rng, float x, float y, float r, float? named)
    {
        // The palette draw happens only when no hue is named, so a named hue also changes the
        // random values that follow.
        float hue = (named ?? petalHues[rng.Next(petalHues.Length)]) + rng.Next(-10, 10);
        int petals = 5 + rng.Next(8);
        int layers = r > 300 ? 3 : 1 + rng.Next(2);
        for (int layer = 0; layer < layers; layer++)
        {
            float lr = r * (1 - layer * 0.28f);
            // Adding 360 before the remainder keeps the hue from going negative: base 0 with a
            // shift of -10 becomes 350.
            var color = SKColor.FromHsl((hue + layer * 12 + 360) % 360, 60 + layer * 8, 58 + layer * 9);
            using var paint = ProceduralArt.Fill(color);
            // Half a petal step per layer, so the second ring's petals show in the gaps of the
            // first.
            float offset = layer * MathF.PI / petals;
            for (int k = 0; k < petals; k++)
            {
                float a = offset + MathF.Tau * k / petals;
                Petal(canvas, x, y, a, lr, MathF.PI / petals * 0.95f, paint);
            }
        }
        float cr = r * (layers == 1 ? 0.3f : 0.22f);
        using (var centre = ProceduralArt.Fill(SKColor.FromHsl(40 + rng.Next(20), 80, 48))) canvas.DrawCircle(x, y, cr, centre);
        using (var inner = ProceduralArt.Fill(SKColor.FromHsl(25 + rng.Next(15), 70, 35))) canvas.DrawCircle(x, y, cr * 0.55f, inner);
        int seeds = 8 + rng.Next(6);
        using var seed = ProceduralArt.Fill(SKColor.FromHsl(50, 85, 70));
        for (int k = 0; k < seeds; k++)
        {
            float a = MathF.Tau * k / seeds;
            // Seeds cover 0.66 to 0.90 of the centre's radius, between the inner disc at 0.55 and
            // the rim.
            canvas.DrawCircle(x + cr * 0.78f * MathF.Cos(a), y + cr * 0.78f * MathF.Sin(a), cr * 0.12f, seed);
        }
    }

    private static void Petal(SKCanvas canvas, float x, float y, float a, float r, float half, SKPaint paint)
    {
        using var path = new SKPathBuilder();
        // Petals start 0.15 r from the middle, where the centre disc, at least 0.22 of the bloom's
        // radius, covers their pointed ends. Two curves mirrored about angle a form the sides.
        float r0 = r * 0.15f;
        path.MoveTo(x + r0 * MathF.Cos(a), y + r0 * MathF.Sin(a));
        path.CubicTo(x + r * 0.9f * MathF.Cos(a - half * 1.3f), y + r * 0.9f * MathF.Sin(a - half * 1.3f),
            x + r * 1.1f * MathF.Cos(a - half * 0.4f), y + r * 1.1f * MathF.Sin(a - half * 0.4f), x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        path.CubicTo(x + r * 1.1f * MathF.Cos(a + half * 0.4f), y + r * 1.1f * MathF.Sin(a + half * 0.4f),
            x + r * 0.9f * MathF.Cos(a + half * 1.3f), y + r * 0.9f * MathF.Sin(a + half * 1.3f), x + r0 * MathF.Cos(a), y + r0 * MathF.Sin(a));
        path.Close();
        ProceduralArt.DrawPath(canvas, path, paint);
    }

    /// <summary>An almond-shaped leaf from (x, y) pointing at an angle (degrees from horizontal, sign picks the side).</summary>
    public static void Leaf(SKCanvas canvas, float x, float y, float length, float degrees, SKColor color)
    {
        // A negative angle is turned by 180 degrees so the leaf goes left, and the absolute sine
        // below keeps it rising: -30 becomes 150, and a length of 200 ends about 173 left and 100
        // up.
        float a = degrees * MathF.PI / 180 + (degrees < 0 ? MathF.PI : 0);
        float ex = x + length * MathF.Cos(a), ey = y - length * MathF.Abs(MathF.Sin(a));
        // The leaf's direction turned by a right angle and scaled to 0.35. A quadratic curve
        // reaches half its control offset, so the leaf is about 0.35 of its length wide.
        float nx = -(ey - y) * 0.35f, ny = (ex - x) * 0.35f;
        using var path = new SKPathBuilder();
        path.MoveTo(x, y);
        path.QuadTo((x + ex) / 2 + nx, (y + ey) / 2 + ny, ex, ey);
        path.QuadTo((x + ex) / 2 - nx, (y + ey) / 2 - ny, x, y);
        path.Close();
        using var paint = ProceduralArt.Fill(color);
        ProceduralArt.DrawPath(canvas, path, paint);
    }
}
