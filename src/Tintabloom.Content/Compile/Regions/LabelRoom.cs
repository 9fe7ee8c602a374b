namespace Tintabloom.Content.Compile.Regions;

/// <summary>
/// The box stored for a region is the room its number has: the largest box of the number's shape, centred on
/// the label point, that holds only the region's own pixels. The game shows a number from the zoom at which
/// its label fits that box, so a thin region gets its number only once it is zoomed far enough to hold it.
/// </summary>
public static class LabelRoom
{
    /// <summary>Label box sizes of the game (layer units) by digit count: 1, 2, 3 or more.</summary>
    public static (int w, int h) LabelSize(int number) => number < 10 ? (17, 36) : number < 100 ? (35, 36) : (54, 36);

    /// <summary>Most zoom at which a number may first appear: the game's deepest zoom.</summary>
    public const float MAX_LABEL_SCALE = 8f;

    /// <summary>The zoom from which the game shows a label of that size in a box of that size.</summary>
    public static float TargetScale(int labelW, int labelH, int boxW, int boxH) =>
        boxW < 2 || boxH < 2 ? 8f : MathF.Min(labelW / (float)boxW, labelH / (float)boxH) + 0.3f;

    /// <summary>
    /// Grows a box of the label's proportions around (<paramref name="cx"/>, <paramref name="cy"/>) while every
    /// pixel in it has <paramref name="label"/>. The box has odd sides, so its integer centre is the point.
    /// </summary>
    public static LabelBox Grow(int[] labels, int size, int label, int cx, int cy, int labelW, int labelH)
    {
        if (labels[cy * size + cx] != label) return new LabelBox(cx, cy, 1, 1, false);
        int hx = 0, hy = 0;
        // Half sizes follow the label's aspect: hx / hy = labelW / labelH, grown one step on the longer side.
        for (int step = 1; ; step++)
        {
            int nhx, nhy;
            if (labelW >= labelH) { nhx = step; nhy = step * labelH / labelW; }
            else { nhy = step; nhx = step * labelW / labelH; }
            if (!Inside(labels, size, label, cx, cy, hx, hy, nhx, nhy)) break;
            hx = nhx;
            hy = nhy;
        }
        // Whole pixels leave one side a little long; trim it so the game's rule (the smaller of the two
        // zooms) never picks the side that is short.
        int w = 2 * hx + 1, h = 2 * hy + 1;
        if (h * labelW > w * labelH) hy = Math.Max(0, (w * labelH / labelW - 1) / 2);
        else if (w * labelH > h * labelW) hx = Math.Max(0, (h * labelW / labelH - 1) / 2);
        return new LabelBox(cx - hx, cy - hy, 2 * hx + 1, 2 * hy + 1, true);
    }

    // Checks the pixels the grown box adds to the old one (the old one is known to be inside).
    private static bool Inside(int[] labels, int size, int label, int cx, int cy, int hx, int hy, int nhx, int nhy)
    {
        if (cx - nhx < 0 || cy - nhy < 0 || cx + nhx >= size || cy + nhy >= size) return false;
        for (int y = cy - nhy; y <= cy + nhy; y++)
        {
            int row = y * size;
            bool oldRow = y >= cy - hy && y <= cy + hy;
            if (oldRow)
            {
                for (int x = cx - nhx; x < cx - hx; x++) if (labels[row + x] != label) return false;
                for (int x = cx + hx + 1; x <= cx + nhx; x++) if (labels[row + x] != label) return false;
            }
            else
            {
                for (int x = cx - nhx; x <= cx + nhx; x++) if (labels[row + x] != label) return false;
            }
        }
        return true;
    }
}
