namespace Tintabloom.Content.Compile.Regions;

/// <summary>
/// Chooses each region's box so that its centre (where the game puts the number and, for line art,
/// seeds the fill) lies well inside the region.
/// </summary>
public static class RegionBoxes
{
    /// <summary>Regions whose most inland pixel is nearer the border than this carry no label.</summary>
    public const float MIN_LABEL_DISTANCE = 4f;

    /// <summary>Smallest area that carries a label.</summary>
    public const int MIN_LABEL_AREA = 150;

    /// <summary>
    /// The bounding box when its centre is inside the region with room for a number; otherwise the largest
    /// box centred on the pole of inaccessibility that stays inside the bounding box (a C or L shape gets a
    /// box around its thickest part, so the centre is inside and the number sits where there is room).
    /// </summary>
    public static LabelBox Choose(RegionInfo r, int[] labels, ushort[] distance, int size)
    {
        int w = r.MaxX - r.MinX + 1, h = r.MaxY - r.MinY + 1;
        bool valid = r.Area >= MIN_LABEL_AREA && r.PoleDistance >= MIN_LABEL_DISTANCE;
        int cx = r.MinX + w / 2, cy = r.MinY + h / 2;
        int ci = cy * size + cx;
        float need = Math.Max(1.5f, r.PoleDistance * 0.6f) * DistanceField.UNIT;
        if (labels[ci] == r.Label && distance[ci] >= need)
            return new LabelBox(r.MinX, r.MinY, w, h, valid);
        int hx = Math.Min(r.PoleX - r.MinX, r.MaxX - r.PoleX);
        int hy = Math.Min(r.PoleY - r.MinY, r.MaxY - r.PoleY);
        return new LabelBox(r.PoleX - hx, r.PoleY - hy, 2 * hx + 1, 2 * hy + 1, valid);
    }

    /// <summary>
    /// Measures regions, chooses their boxes and checks each with the game's own wall fill from the box
    /// centre. Pixels that fill does not reach become walls (labels -1) and the round repeats, so in the
    /// result every region is exactly the pixel set its fill yields. Returns the distance field of the final labels too.
    /// </summary>
    public static (RegionInfo[] infos, LabelBox[] boxes, ushort[] distance) Settle(int[] labels, int count, bool[] walls, int size, ushort[]? distanceOfLabels = null)
    {
        var fill = new WallFill();
        // One grid for all rounds: a round only adds walls, which are set in the grid as well.
        var grid = WallGrid.FromTopDownMask(walls);
        for (int round = 0; ; round++)
        {
            var distance = round == 0 && distanceOfLabels != null ? distanceOfLabels : DistanceField.Compute(labels, size);
            var infos = RegionMeasure.Measure(labels, count, distance, size);
            var boxes = new LabelBox[count];
            for (int l = 0; l < count; l++) boxes[l] = Choose(infos[l], labels, distance, size);

            var stamp = CanvasPool.Rent<bool>(labels.Length);
            for (int l = 0; l < count; l++)
            {
                if (infos[l].Area == 0) continue;
                var (cx, cy) = boxes[l].Center;
                foreach (var run in fill.Fill(grid, cx, Canvas.TextureRow(cy)))
                {
                    int y = Canvas.TextureRow(run.Row);
                    for (int x = run.Min; x <= run.Max; x++)
                    {
                        int i = y * size + x;
                        if (labels[i] != l || stamp[i])
                            throw new InvalidOperationException($"region {l} fill reaches outside its area at ({x}, {y})");
                        stamp[i] = true;
                    }
                }
            }
            int missed = 0;
            for (int i = 0; i < labels.Length; i++)
            {
                if (labels[i] >= 0 && !stamp[i])
                {
                    labels[i] = -1;
                    walls[i] = true;
                    grid.Set(Canvas.TextureRow(i / size), i % size, true);
                    missed++;
                }
            }
            CanvasPool.Return(stamp);
            if (missed == 0) return (infos, boxes, distance);
            CanvasPool.Return(distance);
            if (round >= 4) throw new InvalidOperationException("region fills do not settle");
        }
    }
}
