using SkiaSharp;
using Tintabloom.Content.Compile.Formats;
using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Compile.Review;

/// <summary>
/// Renders a compiled picture the way a player sees it part-way: some regions filled from the published
/// files (walls fill from box centres, or code image over the origin), line art on top, numbers at the box
/// centres of the rest. For reviewing output by eye.
/// </summary>
public static class FillPreview
{
    /// <summary>Renders the picture in <paramref name="dir"/> with every <paramref name="everyNth"/>-th region filled, scaled to <paramref name="size"/>.</summary>
    public static RgbaImage Render(string dir, int version, int everyNth = 2, int size = 1024)
    {
        var piece = ContentJson.FromUtf8<PieceFileDto>(ContentJson.Gunzip(File.ReadAllBytes(Path.Combine(dir, "piece.json.gz"))));
        var line = SkiaImages.Decode(File.ReadAllBytes(Path.Combine(dir, "image.png")));
        var canvas = new RgbaImage(Canvas.SIZE, Canvas.SIZE);
        Array.Fill(canvas.Pixels, 0xFFFFFFFFu);
        var unfilled = new List<(PieceRegionDto region, int number)>();
        int k = 0;
        if (version == 2)
        {
            var code = SkiaImages.Decode(File.ReadAllBytes(Path.Combine(dir, "map.png")));
            var origin = SkiaImages.Decode(File.ReadAllBytes(Path.Combine(dir, "origin.png")));
            var chosen = new HashSet<uint>();
            foreach (var c in piece.colors)
                foreach (var r in c.regions)
                    if (k++ % everyNth == 0) chosen.Add(RgbaImage.Pack(r.r, r.g, r.b)); else unfilled.Add((r, c.index));
            for (int i = 0; i < canvas.Pixels.Length; i++)
                if (chosen.Contains(code.Pixels[i])) canvas.Pixels[i] = origin.Pixels[i];
        }
        else
        {
            var walls = ContentJson.FromUtf8<WallsFileDto>(ContentJson.Gunzip(File.ReadAllBytes(Path.Combine(dir, "map.json.gz"))));
            var grid = WallGrid.FromRows(walls.walls.Select(w => (w.row, (IReadOnlyList<int>)w.columns)), out _)!;
            var fill = new WallFill();
            foreach (var c in piece.colors)
            {
                uint colour = RgbaImage.Pack(c.r, c.g, c.b);
                foreach (var r in c.regions)
                {
                    if (k++ % everyNth != 0) { unfilled.Add((r, c.index)); continue; }
                    int cx = r.x + r.width / 2, cy = r.y + r.height / 2;
                    // Widened by one pixel each side, as the game paints taps.
                    foreach (var run in fill.Fill(grid, cx, Canvas.TextureRow(cy)))
                    {
                        int y = Canvas.TextureRow(run.Row);
                        canvas.Pixels.AsSpan(y * Canvas.SIZE + Math.Max(0, run.Min - 1), Math.Min(Canvas.SIZE - 1, run.Max + 1) - Math.Max(0, run.Min - 1) + 1).Fill(colour);
                    }
                }
            }
        }
        for (int i = 0; i < canvas.Pixels.Length; i++) canvas.Pixels[i] = PictureImages.Over(line.Pixels[i], canvas.Pixels[i]);

        // Every pixel is opaque here, so the buffer is valid premultiplied and Skia can draw on it.
        using var bitmap = new SKBitmap(new SKImageInfo(Canvas.SIZE, Canvas.SIZE, SKColorType.Rgba8888, SKAlphaType.Premul));
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(canvas.Pixels.AsSpan()).CopyTo(bitmap.GetPixelSpan());
        using (var draw = new SKCanvas(bitmap))
        {
            using var font = new SKFont(ReviewFont.Typeface, 30);
            using var ink = new SKPaint { Color = new SKColor(90, 90, 100), IsAntialias = true };
            foreach (var (r, number) in unfilled)
                if (r.valid)
                    draw.DrawText(number.ToString(), r.x + r.width / 2, r.y + r.height / 2 + 8, SKTextAlign.Center, font, ink);
        }
        return SkiaImages.Resize(SkiaImages.FromBitmap(bitmap), size, size);
    }
}
