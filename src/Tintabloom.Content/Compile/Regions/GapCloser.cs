namespace Tintabloom.Content.Compile.Regions;

/// <summary>
/// Closes small gaps in outlines: areas are found with the walls thickened, then grown back to the
/// original walls; where two grown areas meet, one pixel becomes a wall.
/// </summary>
public static class GapCloser
{
    /// <summary>Returns the extra wall pixels that separate areas which only leaked into each other through gaps up to about 2 x radius wide.</summary>
    public static bool[] ClosingWalls(bool[] walls, int size, int radius)
    {
        int n = size * size;
        // 1. Areas of the thickened walls' complement.
        var thick = Morphology.Dilate(walls, size, radius);
        var labels = CanvasPool.Rent<int>(n);
        ComponentLabeler.LabelOpen(thick, labels, size);
        CanvasPool.Return(thick);

        // 2. Grow those areas back over the thickening (breadth first, never into a real wall); only the
        //    labelled pixels at the edge of the thickening start the growth, which keeps the queue small.
        var queue = new Queue<int>();
        var wallsArr = walls;
        for (int i = 0; i < n; i++)
        {
            if (labels[i] < 0) continue;
            int x = i % size;
            if ((i >= size && Free(i - size)) || (i + size < n && Free(i + size)) || (x > 0 && Free(i - 1)) || (x < size - 1 && Free(i + 1)))
                queue.Enqueue(i);
        }
        bool Free(int q) => labels[q] < 0 && !wallsArr[q];
        while (queue.Count > 0)
        {
            int p = queue.Dequeue(), x = p % size, l = labels[p];
            if (p >= size) Grow(p - size);
            if (p + size < n) Grow(p + size);
            if (x > 0) Grow(p - 1);
            if (x < size - 1) Grow(p + 1);

            void Grow(int q)
            {
                if (wallsArr[q] || labels[q] >= 0) return;
                labels[q] = l;
                queue.Enqueue(q);
            }
        }

        // 3. Where different areas touch, wall the lower or right pixel of the pair.
        var extra = CanvasPool.Rent<bool>(n);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int p = y * size + x, l = labels[p];
                if (wallsArr[p] || extra[p] || l < 0) continue;
                if (x < size - 1 && !wallsArr[p + 1] && !extra[p + 1] && labels[p + 1] >= 0 && labels[p + 1] != l) extra[p + 1] = true;
                if (y < size - 1 && !wallsArr[p + size] && !extra[p + size] && labels[p + size] >= 0 && labels[p + size] != l) extra[p + size] = true;
            }
        }
        CanvasPool.Return(labels);
        return extra;
    }
}
