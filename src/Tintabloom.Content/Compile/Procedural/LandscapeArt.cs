/*
 * Paints a landscape from far to near: sky bands, sun, clouds, then four or five land layers, each
 * filled down to the bottom edge so that it covers the lower part of what lies behind. The first
 * two layers are mountains and the rest are hills. Trees are painted straight after their own
 * hill, so a nearer hill can overlap them.
 */
using SkiaSharp;

namespace Tintabloom.Content.Compile.Procedural;

/// <summary>Layered landscapes: sky bands, sun, mountain ridges, hills and trees.</summary>
public static class LandscapeArt
{
    /// <summary>Draws a landscape over the whole canvas.</summary>
    public static void Draw(SKCanvas canvas, Random rng)
    {
        float skyHue = 180 + rng.NextSingle() * 60, landHue = 70 + rng.NextSingle() * 80;
        bool evening = rng.NextDouble() < 0.4;
        for (int band = 0; band < 5; band++)
        {
            var c = evening ? SKColor.FromHsl((20 + band * 12) % 360, 70, 60 + band * 6) : SKColor.FromHsl(skyHue, 55, 60 + band * 7);
            using var p = ProceduralArt.Fill(c);
            canvas.DrawRect(0, band * 180, Canvas.SIZE, 180, p);
        }
        using (var sun = ProceduralArt.Fill(evening ? SKColor.FromHsl(40, 90, 70) : SKColor.FromHsl(50, 95, 75)))
            canvas.DrawCircle(300 + rng.Next(1400), 250 + rng.Next(300), 110 + rng.Next(80), sun);
        // The limit is drawn afresh at each test, which gives 3 to 5 clouds. Moving it into a
        // variable would change the random values used after it.
        for (int cl = 0; cl < 3 + rng.Next(3); cl++)
        {
            using var cloud = ProceduralArt.Fill(new SKColor(250, 250, 252));
            float cx = rng.Next(2048), cy = 120 + rng.Next(450);
            for (int k = 0; k < 4; k++) canvas.DrawCircle(cx + k * 55, cy + (k % 2) * 15, 55 + rng.Next(30), cloud);
        }
        int layers = 4 + rng.Next(2);
        for (int layer = 0; layer < layers; layer++)
        {
            float baseY = 800 + layer * 260;
            float amp = (layer < 2 ? 260 : 110) * (0.6f + rng.NextSingle() * 0.6f);
            var c = layer < 2 ? SKColor.FromHsl(skyHue + 10, 20 + layer * 10, 48 - layer * 8) : SKColor.FromHsl(landHue + layer * 8, 45, 50 - layer * 5);
            using var path = new SKPathBuilder();
            path.MoveTo(0, Canvas.SIZE);
            float phase = rng.NextSingle() * 10, freq = 0.002f + rng.NextSingle() * 0.003f;
            for (int x = 0; x <= Canvas.SIZE; x += 16)
            {
                // Both wave forms stay between 0 and 1, so the ridge lies between baseY - amp and
                // baseY. The absolute sine gives mountains sharp valleys; the shifted sine gives
                // smooth hills. The first layer thus covers everything below 800, including the
                // sky's end at 900.
                float y = baseY - amp * (layer < 2 ? MathF.Abs(MathF.Sin(x * freq + phase)) : 0.5f + 0.5f * MathF.Sin(x * freq + phase));
                path.LineTo(x, y);
            }
            path.LineTo(Canvas.SIZE, Canvas.SIZE);
            path.Close();
            using var p = ProceduralArt.Fill(c);
            ProceduralArt.DrawPath(canvas, path, p);
            if (layer >= 2)
            {
                int trees = 3 + rng.Next(6);
                for (int t = 0; t < trees; t++)
                {
                    // The foot is at least 40 below baseY, the ridge's lowest level, so a tree
                    // stands on its hill wherever tx falls.
                    float tx = rng.Next(2048), ty = baseY + 40 + rng.Next(120), th = 120 + rng.Next(120);
                    using var trunk = ProceduralArt.Fill(SKColor.FromHsl(25, 45, 30));
                    // The trunk reaches 0.3 th up and the crown starts at 0.25 th, so they overlap
                    // without a gap.
                    canvas.DrawRect(tx - 12, ty - th * 0.3f, 24, th * 0.3f, trunk);
                    using var crown = new SKPathBuilder();
                    crown.MoveTo(tx, ty - th);
                    crown.LineTo(tx - th * 0.35f, ty - th * 0.25f);
                    crown.LineTo(tx + th * 0.35f, ty - th * 0.25f);
                    crown.Close();
                    // Crowns stand out from their hill (darker on light hills, lighter on dark ones): a crown the
                    // colour of its hill would merge into it and leave a lone trunk.
                    float hill = 50 - layer * 5, shade = rng.Next(12);
                    // hill repeats the lightness used for the layer's colour above, so the two
                    // must change together. Layer 2 has 40 and gets crowns of 15 to 26; layer 3
                    // has 35 and gets 47 to 58.
                    using var leaf = ProceduralArt.Fill(SKColor.FromHsl(landHue + 20 + rng.Next(30), 50, hill >= 36 ? hill - 14 - shade : hill + 12 + shade));
                    ProceduralArt.DrawPath(canvas, crown, leaf);
                }
            }
        }
    }
}
