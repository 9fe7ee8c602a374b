using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Compile.Review;

/// <summary>How much of what a source painted in colour a finished picture leaves as paper.</summary>
public static class ColourLoss
{
    /// <summary>
    /// Share of the source's coloured pixels (opaque, neither paper white nor dark neutral ink) that are near
    /// white in <paramref name="finished"/> (the finished picture, same canvas, top-down).
    /// </summary>
    public static float Share(RgbaImage source, uint[] finished)
    {
        long coloured = 0, lost = 0;
        uint last = 1, lastFinished = 1;
        bool lastColoured = false, lastWhite = false;
        for (int i = 0; i < finished.Length; i++)
        {
            uint p = source.Pixels[i];
            if (RgbaImage.A(p) < 250) continue;
            if (p != last)
            {
                last = p;
                var lab = Lab.FromPixel(p);
                lastColoured = !LightTint.IsNearWhite(lab) && !(lab.L < LibraryAudit.INK_MAX_L && LightTint.Chroma(lab) <= LibraryAudit.INK_MAX_CHROMA);
            }
            if (!lastColoured) continue;
            coloured++;
            if (finished[i] != lastFinished)
            {
                lastFinished = finished[i];
                lastWhite = LightTint.IsNearWhite(Lab.FromPixel(lastFinished));
            }
            if (lastWhite) lost++;
        }
        CanvasPool.Return(source.Pixels);
        return coloured == 0 ? 0 : lost / (float)coloured;
    }
}
