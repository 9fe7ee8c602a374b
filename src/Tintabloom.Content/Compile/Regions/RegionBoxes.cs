namespace Tintabloom.Content.Compile.Regions;

/// <summary>
/// Chooses each region's label point (where the game puts the number and, for line art, seeds the fill)
/// well inside the region.
/// </summary>
public static class RegionBoxes
{
    /// <summary>
    /// The label point: the pole of inaccessibility, where the number has the most room (for line art the
    /// fill seed too). The box is one pixel around it; <see cref="LabelRoom"/> widens it to the number's room
    /// once the number is known.
    /// </summary>
    public static LabelBox Choose(RegionInfo r, int[] labels, ushort[] distance, int size)
    {
        return new LabelBox(r.PoleX, r.PoleY, 1, 1, r.Area > 0);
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
