/*
 * Covers the canvas with one kind of tile, picked at random along with its size. A grid loop
 * builds each tile's outline, fills it with a palette colour worked out from its column and row,
 * and puts a dot on about a third of them. Only the size, kind, palette and dots are random; the
 * colour pattern itself follows from the grid position.
 */
using SkiaSharp;

namespace Tintabloom.Content.Compile.Procedural;

/// <summary>Geometric tilings: hexagons, triangles or rotated squares, with a few colours.</summary>
public static class TilingArt
{
    /// <summary>Draws a tiling over the whole canvas, in colours around the given main hue (random when null).</summary>
    public static void Draw(SKCanvas canvas, Random rng, float? hue = null)
    {
        var palette = ProceduralArt.Palette(rng, 6, hue);
        int kind = rng.Next(3);
        float cell = 150 + rng.Next(4) * 30;
        int n = (int)(Canvas.SIZE / cell) + 3;
        // Triangles advance half a cell per column and hexagons three quarters: more columns to cover the canvas.
        int columns = kind == 1 ? 2 * n + 2 : kind == 0 ? n * 4 / 3 + 2 : n;
        // Rows and columns start at -1 so that tiles cut by the top and left edges are drawn too.
        for (int j = -1; j < n; j++)
        {
            for (int i = -1; i < columns; i++)
            {
                using var path = new SKPathBuilder();
                int colour;
                if (kind == 0)
                {
                    float w = cell, h = cell * 0.866f;
                    // Columns of hexagons interlock: with a cell of 200 they stand 150 apart, and
                    // odd ones sit half a height (86.6) lower.
                    float cx = i * w * 0.75f * 1.0f, cy = j * h + (i % 2 == 0 ? 0 : h / 2);
                    for (int k = 0; k < 6; k++)
                    {
                        float a = MathF.PI / 3 * k;
                        var p = new SKPoint(cx + w / 2 * MathF.Cos(a), cy + w / 2 * MathF.Sin(a));
                        if (k == 0) path.MoveTo(p); else path.LineTo(p);
                    }
                    // The absolute value is needed because a remainder keeps its sign in C#:
                    // column -1, row -1 gives -4, which becomes slot 4 instead of an invalid
                    // index.
                    colour = Math.Abs(i * 2 + j * 3 + (i * j) % 3) % palette.Length;
                }
                else if (kind == 1)
                {
                    // Rounding the height puts every row boundary on a whole pixel, as rows start
                    // at multiples of h.
                    float h = MathF.Round(cell * 0.866f), x0 = i * cell / 2, y0 = j * h;
                    bool up = (i + j) % 2 == 0;
                    if (up) { path.MoveTo(x0, y0 + h); path.LineTo(x0 + cell / 2, y0); path.LineTo(x0 + cell, y0 + h); }
                    else { path.MoveTo(x0, y0); path.LineTo(x0 + cell, y0); path.LineTo(x0 + cell / 2, y0 + h); }
                    colour = Math.Abs(i + 2 * j + (up ? 1 : 4)) % palette.Length;
                }
                else
                {
                    float x0 = i * cell, y0 = j * cell, q = cell * 0.3f;
                    // Each corner lies 0.3 of a cell along one side, which gives a tilted square
                    // and leaves four triangles of the cell bare. The backing rectangle fills
                    // those, so it has to be drawn before the path.
                    path.MoveTo(x0 + q, y0); path.LineTo(x0 + cell, y0 + q); path.LineTo(x0 + cell - q, y0 + cell); path.LineTo(x0, y0 + cell - q);
                    colour = Math.Abs(i * 3 + j) % palette.Length;
                    using (var back = ProceduralArt.Fill(palette[(colour + 2) % palette.Length])) canvas.DrawRect(x0, y0, cell, cell, back);
                }
                path.Close();
                using var paint = ProceduralArt.Fill(palette[colour]);
                ProceduralArt.DrawPath(canvas, path, paint);
                if (rng.NextDouble() < 0.35)
                {
                    using var snap = path.Snapshot();
                    var b = snap.Bounds;
                    using var dot = ProceduralArt.Fill(palette[(colour + 3) % palette.Length]);
                    // At 0.14 of a cell the dot stays inside even a triangle, whose slanted sides
                    // are about 0.22 of a cell from this midpoint.
                    canvas.DrawCircle(b.MidX, b.MidY, cell * 0.14f, dot);
                }
            }
        }
    }
}
