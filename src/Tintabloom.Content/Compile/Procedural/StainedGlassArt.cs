using SkiaSharp;
using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Compile.Procedural;

/// <summary>Stained glass: Voronoi cells in jewel colours, lead lines between them.</summary>
public static class StainedGlassArt
{
    /// <summary>Seeds of different cells keep at least this far apart, so that no cell is a sliver.</summary>
    public const float MIN_SEED_GAP = 90;

    /// <summary>Palette colours closer than this (Lab) are drawn as one glass.</summary>
    public const float SAME_GLASS = PaletteBuilder.MIN_DELTA + 4;

    /// <summary>Draws the window over the whole canvas, in glass of the given main hue (random when null).</summary>
    public static void Draw(SKCanvas canvas, Random rng, float? hue = null)
    {
        var palette = ProceduralArt.Palette(rng, 9, hue);
        // Glass a player could not tell apart is one colour: the compiler would make it one region, and the
        // lead between such cells would cross it.
        var labs = palette.Select(c => Lab.FromRgb(c.Red, c.Green, c.Blue)).ToArray();
        var alike = Enumerable.Range(0, palette.Length).ToArray();
        for (int j = 1; j < palette.Length; j++)
            for (int i = 0; i < j; i++)
                if (alike[i] == i && labs[i].DistanceTo(labs[j]) < SAME_GLASS) { alike[j] = i; break; }
        // Half the windows are rose windows: every cell repeated round the centre, coloured alike.
        int fold = rng.NextDouble() < 0.5 ? 1 : new[] { 6, 8, 10, 12 }[rng.Next(4)];
        // A rose window reaches into the corners too: with its seeds within the inscribed circle only, the corners
        // were four big dull panes.
        int seeds = fold == 1 ? 90 + rng.Next(120) : 14 + rng.Next(12);
        float reach = fold == 1 ? 1100 : 1400;
        var points = new List<SKPoint>(seeds * fold);
        var colours = new List<int>(seeds * fold);
        var copies = new SKPoint[fold];
        for (int tries = 0, placed = 0; placed < seeds && tries < seeds * 30; tries++)
        {
            // Denser near the centre, so the middle reads as a motif.
            float r = MathF.Pow(rng.NextSingle(), 0.8f) * reach, a = rng.NextSingle() * MathF.Tau / fold;
            int colour = alike[rng.Next(palette.Length)];
            for (int k = 0; k < fold; k++)
            {
                float ak = a + MathF.Tau * k / fold;
                copies[k] = new SKPoint(1024 + r * MathF.Cos(ak), 1024 + r * MathF.Sin(ak));
            }
            // A seed too close to another cell's would leave a sliver of glass between two lead lines.
            if (copies.Any(c => points.Any(p => SKPoint.Distance(p, c) < MIN_SEED_GAP))) continue;
            points.AddRange(copies);
            for (int k = 0; k < fold; k++) colours.Add(colour);
            placed++;
        }
        // Rasterise the Voronoi diagram at a coarse step and draw the cells as blocks of 3 pixels: lead where two
        // blocks of a diagonal border meet is 6 pixels wide at most, thin enough that the compiler folds it into
        // the glass beside it instead of making a region of lead.
        const int STEP = 3;
        int g = (Canvas.SIZE + STEP - 1) / STEP;
        var lead = new SKColor(40, 36, 44);
        var owner = new int[g, g];
        var nearest = new NearestSeed(points);
        for (int gy = 0; gy < g; gy++)
            for (int gx = 0; gx < g; gx++)
                owner[gx, gy] = nearest.Find(gx * STEP, gy * STEP);
        var paints = palette.Select(ProceduralArt.Fill).ToArray();
        using var leadPaint = ProceduralArt.Fill(lead);
        for (int gy = 0; gy < g; gy++)
        {
            // One rectangle per run of blocks of the same paint along the row.
            int runStart = 0, runPaint = -1;
            for (int gx = 0; gx <= g; gx++)
            {
                int paint = gx == g ? -2 : BlockPaint(gx, gy);
                if (paint == runPaint) continue;
                if (runPaint != -1) canvas.DrawRect(runStart * STEP, gy * STEP, (gx - runStart) * STEP, STEP, runPaint == LEAD ? leadPaint : paints[runPaint]);
                runStart = gx;
                runPaint = paint;
            }
        }
        foreach (var p in paints) p.Dispose();

        // Lead runs only between glass of different colours: cells of one colour (a rose window's copies
        // meeting at the centre too) are one piece, with no line across it.
        int BlockPaint(int gx, int gy)
        {
            int o = colours[owner[gx, gy]];
            bool edge = (gx + 1 < g && colours[owner[gx + 1, gy]] != o) || (gy + 1 < g && colours[owner[gx, gy + 1]] != o);
            return edge ? LEAD : o;
        }
    }

    private const int LEAD = int.MaxValue;
}
