/*
 * Paints a whole butterfly or fish scene onto the caller's canvas, back to front, so that later
 * shapes hide the joints of earlier ones. Butterfly calls WingPart for each wing under a mirrored
 * transform, and Fish borrows FlowerArt.Leaf for its water plants. No state is kept between calls.
 * Variation comes from the Random passed in, so adding, removing or moving a draw changes what
 * follows for the same seed.
 */
using SkiaSharp;

namespace Tintabloom.Content.Compile.Procedural;

/// <summary>Animals from primitives: butterflies with patterned wings, fish with stripes and fins.</summary>
public static class CreatureArt
{
    /// <summary>A butterfly over flowers in the grass, wings mirrored.</summary>
    public static void Butterfly(SKCanvas canvas, Random rng)
    {
        using (var sky = ProceduralArt.Fill(SKColor.FromHsl(190 + rng.Next(40), 50, 84))) canvas.DrawRect(0, 0, Canvas.SIZE, Canvas.SIZE, sky);
        using (var grass = ProceduralArt.Fill(SKColor.FromHsl(100 + rng.Next(25), 45, 55))) canvas.DrawRect(0, 1760, Canvas.SIZE, 288, grass);
        for (int f = 0; f < 5; f++)
        {
            float fx = 150 + f * 440 + rng.Next(-60, 60);
            using var dot = ProceduralArt.Fill(SKColor.FromHsl(rng.Next(360), 65, 65));
            // A step of 1.2566 is about a fifth of a turn. Neighbouring petals lie some 49 apart
            // with radius 34, so they overlap into one shape, and the disc drawn next covers the
            // gap in the middle.
            for (int k = 0; k < 5; k++) canvas.DrawCircle(fx + 42 * MathF.Cos(k * 1.2566f), 1860 + 42 * MathF.Sin(k * 1.2566f), 34, dot);
            using var eye = ProceduralArt.Fill(SKColor.FromHsl(48, 90, 60));
            canvas.DrawCircle(fx, 1860, 26, eye);
        }
        var wing = ProceduralArt.Vivid(rng, 6);
        float cx = 1024, cy = 900;
        // Upper and lower wings on each side: the same shapes mirrored.
        for (int side = -1; side <= 1; side += 2)
        {
            canvas.Save();
            canvas.Translate(cx, cy);
            // With the origin at the body, a scale of -1 flips x, so one set of wing coordinates
            // serves both sides. Restore has to undo this before the next side and the body are
            // drawn.
            canvas.Scale(side, 1);
            WingPart(canvas, 0, -40, 760, -520, 820, 60, wing[0], wing[1], wing[2], rng.Next(3) + 3);
            WingPart(canvas, 0, 40, 560, 640, 640, 120, wing[3], wing[4], wing[5], rng.Next(2) + 2);
            canvas.Restore();
        }
        // The body follows the wings because it covers their roots at y 860 and 940; the oval
        // spans 560 to 1320.
        using var body = ProceduralArt.Fill(new SKColor(70, 56, 60));
        canvas.DrawOval(cx, cy + 40, 44, 380, body);
        canvas.DrawCircle(cx, cy - 380, 70, body);
        using var antenna = new SKPaint { Color = new SKColor(70, 56, 60), Style = SKPaintStyle.Stroke, StrokeWidth = 14, IsAntialias = false };
        canvas.DrawLine(cx - 20, cy - 430, cx - 180, cy - 640, antenna);
        canvas.DrawLine(cx + 20, cy - 430, cx + 180, cy - 640, antenna);
        canvas.DrawCircle(cx - 180, cy - 640, 30, body);
        canvas.DrawCircle(cx + 180, cy - 640, 30, body);
    }

    /// <summary>
    /// Draws one wing in local coordinates, root at (x0, y0) and x growing outwards; a negative y0
    /// marks the upper wing. The outline turns back at (farX, (tipY + farY) / 2), which is (820,
    /// -230) for the upper wing, while the tip only guides the curve as a control point.
    /// </summary>
    private static void WingPart(SKCanvas canvas, float x0, float y0, float tipX, float tipY, float farX, float farY, SKColor outer, SKColor inner, SKColor spot, int spots)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(x0, y0);
        path.CubicTo(tipX * 0.3f, tipY * 1.1f, tipX, tipY * 1.05f, farX, (tipY + farY) / 2);
        path.CubicTo(farX * 1.02f, farY, farX * 0.5f, farY * 1.3f, x0, y0);
        path.Close();
        using var po = ProceduralArt.Fill(outer);
        ProceduralArt.DrawPath(canvas, path, po);
        canvas.Save();
        // The same outline is drawn again at 70 % and shifted, leaving a rim of the outer colour:
        // the upper wing's far x goes from 820 to 820 * 0.7 + 98.4 = 672.4.
        canvas.Translate(farX * 0.12f, (tipY + farY) * 0.06f);
        canvas.Scale(0.7f, 0.7f);
        using var pi = ProceduralArt.Fill(inner);
        ProceduralArt.DrawPath(canvas, path, pi);
        canvas.Restore();
        using var ps = ProceduralArt.Fill(spot);
        for (int s = 0; s < spots; s++)
        {
            // Keeps the spots off both ends: three give t = 0.25, 0.5 and 0.75, so x = 328, 451
            // and 574 on the upper wing, with radii 70, 62 and 54.
            float t = (s + 1f) / (spots + 1);
            canvas.DrawCircle(farX * (0.25f + 0.6f * t), (tipY + farY) / 2 * (0.4f + 0.5f * t) + (y0 < 0 ? -20 : 20), 70 - s * 8, ps);
        }
        // A row of dots along the outer edge of the wing.
        using var edge = ProceduralArt.Fill(inner);
        for (int d = 0; d < 7; d++)
        {
            float t = 0.2f + 0.75f * d / 6;
            float ex = farX * (0.55f + 0.4f * MathF.Sin(t * MathF.PI * 0.5f)), ey = tipY * (1 - t) * 0.85f + farY * t * 0.9f;
            canvas.DrawCircle(ex * 0.97f, ey, 34, edge);
        }
    }

    /// <summary>A striped fish among bubbles and water plants.</summary>
    public static void Fish(SKCanvas canvas, Random rng)
    {
        float waterHue = 185 + rng.Next(30);
        for (int band = 0; band < 4; band++)
        {
            using var water = ProceduralArt.Fill(SKColor.FromHsl(waterHue, 55, 78 - band * 7));
            canvas.DrawRect(0, band * 512, Canvas.SIZE, 512, water);
        }
        using (var sand = ProceduralArt.Fill(SKColor.FromHsl(42, 55, 72))) canvas.DrawRect(0, 1800, Canvas.SIZE, 248, sand);
        for (int w = 0; w < 6; w++)
        {
            float wx = 120 + w * 360 + rng.Next(-50, 50);
            // The sign only varies the lean, 75 to 89 degrees for even w and 61 to 75 for odd. The
            // angle stays positive, so Leaf points the plants up and to the right.
            FlowerArt.Leaf(canvas, wx, 1820, 380 + rng.Next(200), 75 + rng.Next(15) * (w % 2 == 0 ? 1 : -1), SKColor.FromHsl(110 + rng.Next(40), 45, 40 + rng.Next(15)));
        }
        var pal = ProceduralArt.Vivid(rng, 5);
        // len and h are half the body's length and height; the fish faces left, with its tail at
        // larger x.
        float cx = 980, cy = 950, len = 620, h = 330 + rng.Next(90);
        // Tail and fins behind the body.
        using var fin = ProceduralArt.Fill(pal[1]);
        using (var tail = new SKPathBuilder())
        {
            // The tail starts at 0.8 len, inside the body oval, so the body painted later hides
            // the joint.
            tail.MoveTo(cx + len * 0.8f, cy);
            tail.LineTo(cx + len * 1.35f, cy - h * 0.9f);
            tail.QuadTo(cx + len * 1.2f, cy, cx + len * 1.35f, cy + h * 0.9f);
            tail.Close();
            ProceduralArt.DrawPath(canvas, tail, fin);
        }
        using (var top = new SKPathBuilder())
        {
            top.MoveTo(cx - len * 0.3f, cy - h * 0.85f);
            top.QuadTo(cx + len * 0.1f, cy - h * 1.6f, cx + len * 0.55f, cy - h * 0.7f);
            top.Close();
            ProceduralArt.DrawPath(canvas, top, fin);
        }
        using var bodyPaint = ProceduralArt.Fill(pal[0]);
        using var bodyPath = new SKPathBuilder();
        bodyPath.AddOval(new SKRect(cx - len, cy - h, cx + len, cy + h));
        ProceduralArt.DrawPath(canvas, bodyPath, bodyPaint);
        using var stripe = ProceduralArt.Fill(pal[2]);
        canvas.Save();
        // Stripes are full-height rectangles and the belly reaches 1.15 h below the centre, so
        // both need cutting to the body's outline. Restore lifts the clip again; otherwise the
        // bubbles outside the body would vanish.
        using (var clip = bodyPath.Snapshot()) canvas.ClipPath(clip);
        int stripes = 3 + rng.Next(3);
        for (int s = 0; s < stripes; s++)
        {
            // Three stripes start at about 670, 939 and 1207. The first begins just behind the
            // eye, whose right edge is at 665.6.
            float sx = cx - len * 0.5f + s * len * 1.3f / stripes;
            canvas.DrawRect(sx, cy - h, len * 0.12f, 2 * h, stripe);
        }
        using var belly = ProceduralArt.Fill(pal[3]);
        canvas.DrawOval(cx, cy + h * 0.75f, len * 0.8f, h * 0.4f, belly);
        canvas.Restore();
        using var side = new SKPathBuilder();
        side.MoveTo(cx - len * 0.1f, cy + h * 0.1f);
        side.QuadTo(cx + len * 0.25f, cy + h * 0.55f, cx + len * 0.05f, cy + h * 0.45f);
        side.Close();
        ProceduralArt.DrawPath(canvas, side, fin);
        using var eyeWhite = ProceduralArt.Fill(new SKColor(245, 240, 220));
        canvas.DrawCircle(cx - len * 0.62f, cy - h * 0.2f, 70, eyeWhite);
        using var pupil = ProceduralArt.Fill(new SKColor(40, 36, 44));
        canvas.DrawCircle(cx - len * 0.64f, cy - h * 0.2f, 34, pupil);
        using var bubble = ProceduralArt.Fill(SKColor.FromHsl(waterHue, 60, 90));
        for (int b = 0; b < 6; b++) canvas.DrawCircle(cx - len - 80 + rng.Next(120), cy - h - 80 - b * 110, 30 + rng.Next(30), bubble);
    }
}
