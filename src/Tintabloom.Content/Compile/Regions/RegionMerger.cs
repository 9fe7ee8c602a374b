namespace Tintabloom.Content.Compile.Regions;

/// <summary>Merges regions that are too small or too thin into the neighbour they share the longest border with.</summary>
public static class RegionMerger
{
    /// <summary>
    /// Recolours (in <paramref name="colorIndex"/>) every region below the area or half-width limits with the
    /// colour of its best neighbour. Returns how many regions were merged.
    /// </summary>
    public static int MergeSmall(byte[] colorIndex, int[] labels, RegionInfo[] infos, int minArea, float minHalfWidth, int size)
    {
        int count = infos.Length;
        var small = new bool[count];
        bool any = false;
        for (int l = 0; l < count; l++)
        {
            small[l] = infos[l].Area < minArea || infos[l].PoleDistance < minHalfWidth;
            any |= small[l];
        }
        if (!any) return 0;

        // 1. Shared border lengths of small regions with their neighbours.
        var border = new Dictionary<long, int>();
        int n = labels.Length;
        for (int i = 0; i < n; i++)
        {
            int a = labels[i];
            if (a < 0) continue;
            int x = i % size;
            if (x < size - 1) Count(a, labels[i + 1]);
            if (i + size < n) Count(a, labels[i + size]);
        }
        void Count(int a, int b)
        {
            if (b < 0 || b == a || (!small[a] && !small[b])) return;
            if (small[a]) border[(long)a << 32 | (uint)b] = border.GetValueOrDefault((long)a << 32 | (uint)b) + 1;
            if (small[b]) border[(long)b << 32 | (uint)a] = border.GetValueOrDefault((long)b << 32 | (uint)a) + 1;
        }
        var bestNeighbour = new int[count];
        var bestLength = new int[count];
        Array.Fill(bestNeighbour, -1);
        foreach (var (key, len) in border)
        {
            int a = (int)(key >> 32), b = (int)(key & 0xFFFFFFFF);
            // Prefer large neighbours: a speck should join the area around it, not another speck.
            int score = len * (small[b] ? 1 : 4);
            if (score > bestLength[a]) { bestLength[a] = score; bestNeighbour[a] = b; }
        }

        // 2. Union in order of area so chains of specks end in a real region.
        var parent = new int[count];
        for (int l = 0; l < count; l++) parent[l] = l;
        int Find(int l) { while (parent[l] != l) l = parent[l] = parent[parent[l]]; return l; }
        int merged = 0;
        foreach (int l in Enumerable.Range(0, count).Where(l => small[l] && bestNeighbour[l] >= 0).OrderBy(l => infos[l].Area))
        {
            int root = Find(bestNeighbour[l]);
            if (root == Find(l)) continue;
            parent[Find(l)] = root;
            merged++;
        }

        // 3. Recolour merged pixels with their root's colour.
        var rootColor = new int[count];
        Array.Fill(rootColor, int.MinValue);
        for (int i = 0; i < n; i++) if (labels[i] >= 0 && parent[labels[i]] == labels[i]) rootColor[labels[i]] = colorIndex[i];
        for (int i = 0; i < n; i++)
        {
            int l = labels[i];
            if (l < 0) continue;
            int r = Find(l);
            if (r != l && rootColor[r] != int.MinValue) colorIndex[i] = (byte)rootColor[r];
        }
        return merged;
    }
}
