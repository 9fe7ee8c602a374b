/*
 * Lays the images out row by row on one white bitmap, each scaled into a square cell with its
 * caption in a strip below, then encodes the whole sheet as PNG and writes it in one go.
 */
using SkiaSharp;
using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Compile.Review;

/// <summary>A grid of thumbnails with captions, for looking over many pictures at once.</summary>
public static class ContactSheet
{
    /// <summary>Writes a PNG of the images (any size each, drawn into square cells) with their captions.</summary>
    public static void Write(string outPath, IReadOnlyList<(RgbaImage image, string caption)> items, int columns = 8, int cell = 200)
    {
        // Rounds up so a part-filled last row still counts: 9 items in 8 columns give (9 + 7) / 8
        // = 2. Columns must be at least 1.
        int rows = (items.Count + columns - 1) / columns;
        int captionHeight = 18;
        // An empty list gives 0 rows; the minimum of one keeps the bitmap's height above zero.
        using var bitmap = new SKBitmap(new SKImageInfo(columns * cell, Math.Max(1, rows) * (cell + captionHeight), SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            using var font = new SKFont(ReviewFont.Typeface, 12);
            using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            for (int i = 0; i < items.Count; i++)
            {
                // With the defaults, item 9 lands in column 1, row 1: x = 200, y = 218.
                int x = i % columns * cell, y = i / columns * (cell + captionHeight);
                using var bmp = SkiaImages.ToBitmap(items[i].image);
                using var img = SKImage.FromBitmap(bmp);
                // Stretches to the square whatever the image's proportions, leaving a 2-pixel
                // margin on each side.
                canvas.DrawImage(img, new SKRect(x + 2, y + 2, x + cell - 2, y + cell - 2), new SKSamplingOptions(SKFilterMode.Linear));
                string caption = items[i].caption.Length > 30 ? items[i].caption[..30] : items[i].caption;
                // The y given is the text baseline, so 5 of the strip's 18 pixels remain for
                // descenders.
                canvas.DrawText(caption, x + 4, y + cell + 13, SKTextAlign.Left, font, ink);
            }
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(outPath, data.ToArray());
    }
}
