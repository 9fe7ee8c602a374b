using SkiaSharp;

namespace Tintabloom.Content.Compile.Procedural;

/// <summary>Stained glass: Voronoi cells in jewel colours, lead lines between them.</summary>
public static class StainedGlassArt
{
    /// <summary>Draws the window over the whole canvas.</summary>
    public static void Draw(SKCanvas canvas, Random rng)
    {
        var palette = ProceduralArt.Palette(rng, 9);
        // Half the windows are rose windows: every cell repeated round the centre, coloured alike.
        int fold = rng.NextDouble() < 0.5 ? 1 : new[] { 6, 8, 10, 12 }[rng.Next(4)];
        int seeds = fold == 1 ? 90 + rng.Next(120) : 10 + rng.Next(10);
        int cells = seeds * fold;
        var points = new SKPoint[cells];
        var colours = new int[cells];
        for (int i = 0; i < seeds; i++)
        {
            // Denser near the centre, so the middle reads as a motif.
            float r = MathF.Pow(rng.NextSingle(), 0.8f) * 1100, a = rng.NextSingle() * MathF.Tau / fold;
            int colour = rng.Next(palette.Length);
            for (int k = 0; k < fold; k++)
            {
                float ak = a + MathF.Tau * k / fold;
                points[i * fold + k] = new SKPoint(1024 + r * MathF.Cos(ak), 1024 + r * MathF.Sin(ak));
                colours[i * fold + k] = colour;
            }
        }
        // Rasterise the Voronoi diagram at a coarse step and draw the cells as blocks of 4 pixels.
        const int STEP = 4;
        var lead = new SKColor(40, 36, 44);
        var owner = new int[Canvas.SIZE / STEP, Canvas.SIZE / STEP];
        for (int gy = 0; gy < Canvas.SIZE / STEP; gy++)
            for (int gx = 0; gx < Canvas.SIZE / STEP; gx++)
            {
                float x = gx * STEP, y = gy * STEP;
                int best = 0; float bd = float.MaxValue;
                for (int i = 0; i < cells; i++)
                {
                    float dx = points[i].X - x, dy = points[i].Y - y, d = dx * dx + dy * dy;
                    if (d < bd) { bd = d; best = i; }
                }
                owner[gx, gy] = best;
            }
        var paints = palette.Select(ProceduralArt.Fill).ToArray();
        using var leadPaint = ProceduralArt.Fill(lead);
        int g = Canvas.SIZE / STEP;
        for (int gy = 0; gy < g; gy++)
            for (int gx = 0; gx < g; gx++)
            {
                int o = owner[gx, gy];
                bool edge = (gx + 1 < g && owner[gx + 1, gy] != o) || (gy + 1 < g && owner[gx, gy + 1] != o);
                canvas.DrawRect(gx * STEP, gy * STEP, STEP, STEP, edge ? leadPaint : paints[colours[o]]);
            }
        foreach (var p in paints) p.Dispose();
    }
}
