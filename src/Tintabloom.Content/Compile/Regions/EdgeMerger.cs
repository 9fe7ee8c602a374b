namespace Tintabloom.Content.Compile.Regions;

/// <summary>
/// Areas too small or too thin to colour join the neighbour they are split from by a colour edge (a wall of
/// our own between two fill colours, not a drawn line), so a highlight or a sliver of a fill is painted with
/// the area it belongs to. Areas that only touch drawn lines stay apart and become ink.
/// </summary>
public static class EdgeMerger
{
    /// <summary>
    /// Relabels small areas (<paramref name="small"/>) into their best neighbour across colour-edge pixels
    /// (<paramref name="edgeOnly"/>), opening the edge pixels that end up inside one area. Areas in
    /// <paramref name="background"/> neither join nor take others. Returns the area each label now belongs to.
    /// </summary>
    public static int[] Merge(int[] labels, bool[] walls, bool[] edgeOnly, bool[] small, bool[] background, int[] area, int size)
    {
        int count = small.Length, n = labels.Length;
        var border = new Dictionary<long, int>();
        Span<int> around = stackalloc int[4];
        for (int i = 0; i < n; i++)
        {
            if (!edgeOnly[i]) continue;
            int k = Around(labels, i, size, around);
            for (int a = 0; a < k; a++)
                for (int b = 0; b < k; b++)
                {
                    int la = around[a], lb = around[b];
                    if (la == lb || !small[la] || background[lb]) continue;
                    long key = (long)la << 32 | (uint)lb;
                    border[key] = border.GetValueOrDefault(key) + 1;
                }
        }
        var best = new int[count];
        var bestScore = new int[count];
        Array.Fill(best, -1);
        foreach (var (key, len) in border)
        {
            int a = (int)(key >> 32), b = (int)(key & 0xFFFFFFFF);
            // A speck joins the large area around it rather than another speck.
            int score = len * (small[b] ? 1 : 4);
            if (score > bestScore[a]) { bestScore[a] = score; best[a] = b; }
        }
        var parent = new int[count];
        for (int l = 0; l < count; l++) parent[l] = l;
        int Find(int l) { while (parent[l] != l) l = parent[l] = parent[parent[l]]; return l; }
        foreach (int l in Enumerable.Range(0, count).Where(l => best[l] >= 0).OrderBy(l => area[l]))
        {
            int root = Find(best[l]), self = Find(l);
            if (root != self) parent[self] = root;
        }
        var rootOf = new int[count];
        for (int l = 0; l < count; l++) rootOf[l] = Find(l);
        for (int i = 0; i < n; i++) if (labels[i] >= 0) labels[i] = rootOf[labels[i]];
        // Edge pixels with one area on every side are inside it now.
        for (int i = 0; i < n; i++)
        {
            if (!edgeOnly[i]) continue;
            int k = Around(labels, i, size, around);
            if (k == 0) continue;
            bool one = true;
            for (int a = 1; a < k; a++) one &= around[a] == around[0];
            if (one && rootOf[around[0]] == around[0] && !background[around[0]])
            {
                labels[i] = around[0];
                walls[i] = false;
                edgeOnly[i] = false;
            }
        }
        return rootOf;
    }

    private static int Around(int[] labels, int i, int size, Span<int> around)
    {
        int k = 0, x = i % size, n = labels.Length;
        if (x > 0 && labels[i - 1] >= 0) around[k++] = labels[i - 1];
        if (x < size - 1 && labels[i + 1] >= 0) around[k++] = labels[i + 1];
        if (i >= size && labels[i - size] >= 0) around[k++] = labels[i - size];
        if (i + size < n && labels[i + size] >= 0) around[k++] = labels[i + size];
        return k;
    }
}
