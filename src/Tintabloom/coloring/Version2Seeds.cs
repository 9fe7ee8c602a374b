using Tintabloom.Coloring.Fill;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring;

/// <summary>Where a version-2 region's fill starts: a pixel of the code image that holds the region's code.</summary>
public static class Version2Seeds
{
    /// <summary>True when the code image holds exactly <paramref name="code"/> at the pixel.</summary>
    public static bool CodeAt(Texture2D codeImage, Point p, Color32 code) =>
        (uint)p.x < (uint)codeImage.Width && (uint)p.y < (uint)codeImage.Height && codeImage.GetPixel32(p.x, p.y) == code.Packed;

    /// <summary>
    /// A pixel of the region's code: its box centre, else the first match in its box (column by column from
    /// the left), else the first match anywhere in the code image; null when the code is nowhere.
    /// </summary>
    public static Point? Find(Texture2D codeImage, TextRegion region)
    {
        int size = GameData.DEFAULT_IMAGE_SIZE;
        var code = region.GetColor();
        var (cx, cy) = region.GetCenter();
        var centre = new Point((int)MathF.Floor(cx), size - 1 - (int)MathF.Floor(cy));
        if (CodeAt(codeImage, centre, code)) return centre;
        for (int x = Math.Max(0, region.x); x < Math.Min(codeImage.Width, region.x + region.width); x++)
            for (int row = Math.Max(0, region.y); row < Math.Min(codeImage.Height, region.y + region.height); row++)
            {
                var p = new Point(x, size - 1 - row);
                if (CodeAt(codeImage, p, code)) return p;
            }
        int at = codeImage.Pixels.AsSpan().IndexOf(code.Packed);
        return at < 0 ? null : new Point(at % codeImage.Width, at / codeImage.Width);
    }
}
