/*
 * Paints a mandala from the outside in: a pale background, then five to seven rings of equal
 * thickness, and a small disc in the middle. Each ring lays a full disc over what lies inside it
 * and sets one kind of motif evenly round that disc. Choices come from the caller's random
 * generator in a fixed sequence, so adding, removing or moving a draw changes the picture a seed
 * gives.
 */
using SkiaSharp;

namespace Tintabloom.Content.Compile.Procedural;

/// <summary>Rings of petals, beads and teeth with rotational symmetry.</summary>
public static class MandalaArt
{
    /// <summary>Draws a mandala centred on the canvas, in colours around the given main hue (random when null).</summary>
    public static void Draw(SKCanvas canvas, Random rng, float? hue = null)
    {
        var palette = ProceduralArt.Palette(rng, 8, hue);
        float c = Canvas.SIZE / 2f;
        int[] symmetries = { 5, 6, 7, 8, 9, 10, 12, 16, 20 };
        int symmetry = symmetries[rng.Next(symmetries.Length)];
        using (var bg = ProceduralArt.Fill(SKColor.FromHsl(rng.NextSingle() * 360, 30, 92))) canvas.DrawRect(0, 0, Canvas.SIZE, Canvas.SIZE, bg);
        float outer = 960;
        int rings = 5 + rng.Next(3);
        for (int ring = 0; ring < rings; ring++)
        {
            // Ring 0 is outermost, and each r0 is the next ring's r1: five rings give 960 to 768,
            // then 768 to 576, down to 0.
            float r1 = outer * (1 - ring / (float)rings), r0 = outer * (1 - (ring + 1) / (float)rings);
            var col = palette[ring % palette.Length];
            var col2 = palette[(ring + 3) % palette.Length];
            int kind = rng.Next(3);
            int count = symmetry * (ring % 2 == 0 ? 1 : 2);
            using var paint = ProceduralArt.Fill(col);
            using var paint2 = ProceduralArt.Fill(col2);
            // This covers the whole area within r1, so running the rings from the inside out would
            // bury the inner ones.
            using (var disc = ProceduralArt.Fill(palette[(ring + 5) % palette.Length])) canvas.DrawCircle(c, c, r1, disc);
            for (int k = 0; k < count; k++)
            {
                // Odd rings hold twice the motifs, turned by half a step: with symmetry 5, ring 1
                // has ten motifs starting at 18 degrees.
                float a = (float)(2 * Math.PI * (k + (ring % 2) * 0.5) / count);
                float half = (float)(Math.PI / count) * 0.9f;
                using var path = new SKPathBuilder();
                switch (kind)
                {
                    case 0: // petal
                        path.MoveTo(c + r0 * MathF.Cos(a), c + r0 * MathF.Sin(a));
                        path.QuadTo(c + r1 * 1.05f * MathF.Cos(a - half), c + r1 * 1.05f * MathF.Sin(a - half), c + r1 * MathF.Cos(a), c + r1 * MathF.Sin(a));
                        path.QuadTo(c + r1 * 1.05f * MathF.Cos(a + half), c + r1 * 1.05f * MathF.Sin(a + half), c + r0 * MathF.Cos(a), c + r0 * MathF.Sin(a));
                        break;
                    case 1: // tooth
                        path.MoveTo(c + r0 * MathF.Cos(a - half), c + r0 * MathF.Sin(a - half));
                        path.LineTo(c + r1 * MathF.Cos(a), c + r1 * MathF.Sin(a));
                        path.LineTo(c + r0 * MathF.Cos(a + half), c + r0 * MathF.Sin(a + half));
                        break;
                    default: // bead
                        // The radius is limited by both ring thickness and spacing round the
                        // circle. With five rings and symmetry 5, the innermost ring allows 80.6
                        // by thickness but only 48.9 by spacing, so 48.9 wins.
                        float rm = (r0 + r1) / 2, br = Math.Min((r1 - r0) * 0.42f, rm * half * 0.9f);
                        path.AddCircle(c + rm * MathF.Cos(a), c + rm * MathF.Sin(a), br);
                        break;
                }
                path.Close();
                ProceduralArt.DrawPath(canvas, path, k % 2 == 0 || kind == 2 ? paint : paint2);
            }
        }
        using var centre = ProceduralArt.Fill(palette[rng.Next(palette.Length)]);
        // Covers the point where the innermost ring's petals or teeth meet, since r0 is 0 there.
        canvas.DrawCircle(c, c, outer / rings * 0.6f, centre);
    }
}
