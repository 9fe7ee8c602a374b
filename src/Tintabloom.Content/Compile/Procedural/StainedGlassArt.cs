using SkiaSharp;

namespace Tintabloom.Content.Compile.Procedural;

/// <summary>Stained glass: Voronoi cells in jewel colours, lead lines between them.</summary>
public static class StainedGlassArt
{
    /// <summary>Draws the window over the whole canvas.</summary>
    public static void Draw(SKCanvas canvas, Random rng)
    {
        var palette = ProceduralArt.Palette(rng, 9);
        int cells = 90 + rng.Next(120);
        var points = new SKPoint[cells];
        for (int i = 0; i < cells; i++)
        {
            // Denser near the centre, so the middle reads as a motif.
            float r = MathF.Pow(rng.NextSingle(), 0.8f) * 1100, a = rng.NextSingle() * MathF.Tau;
            points[i] = new SKPoint(1024 + r * MathF.Cos(a), 1024 + r * MathF.Sin(a));
        }
        var colours = new int[cells];
        for (int i = 0; i < cells; i++) colours[i] = rng.Next(palette.Length);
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
