using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring.Fill;

public sealed partial class RegionRunCache
{
    private int[] labelCode = new int[1024];
    private int[] labelParent = new int[1024];
    private RegionRun[] labelRuns = new RegionRun[1024];

    /// <summary>A cache holding every region of a version-2 code image (see <see cref="LabelCodeImage"/>).</summary>
    public static RegionRunCache FromCodeImage(Texture2D codeImage)
    {
        var cache = new RegionRunCache();
        cache.LabelCodeImage(codeImage);
        return cache;
    }

    /// <summary>
    /// Replaces the cache with the regions of a version-2 code image, found in one scanline pass: runs of
    /// one code join when they touch along a side or at a corner, the set the version-2 fill reaches from
    /// any of their pixels. Fully transparent pixels belong to no region and are skipped.
    /// </summary>
    public void LabelCodeImage(Texture2D codeImage)
    {
        Clear();
        int width = codeImage.Width, height = codeImage.Height;
        var pixels = codeImage.Pixels;
        int n = 0, prevStart = 0, prevEnd = 0;
        // 1. Cut every row into runs of one code and join each to the touching runs of the row below.
        for (int y = 0; y < height; y++)
        {
            var row = pixels.AsSpan(y * width, width);
            int rowStart = n;
            int j = prevStart;
            for (int x = 0; x < width;)
            {
                uint c = row[x];
                int len = row[x..].IndexOfAnyExcept(c);
                int e = len < 0 ? width - 1 : x + len - 1;
                if ((c >> 24) != 0)
                {
                    if (n == labelRuns.Length) GrowLabels();
                    labelRuns[n] = new RegionRun(y, x, e);
                    labelCode[n] = (int)c;
                    labelParent[n] = n;
                    while (j < prevEnd && labelRuns[j].maxColumn < x - 1) j++;
                    for (int k = j; k < prevEnd && labelRuns[k].minColumn <= e + 1; k++)
                        if (labelCode[k] == (int)c) Union(k, n);
                    n++;
                }
                x = e + 1;
            }
            prevStart = rowStart;
            prevEnd = n;
        }
        // 2. Count the runs of each region, then lay them out region by region, keeping row order.
        EnsureRuns(n);
        var regionOf = new int[n];
        int regionsFound = 0;
        for (int i = 0; i < n; i++)
        {
            int root = Find(i);
            if (root == i) regionOf[i] = regionsFound++;
        }
        var counts = new int[regionsFound + 1];
        for (int i = 0; i < n; i++)
        {
            int r = regionOf[Find(i)];
            if (Find(i) != i) regionOf[i] = r;
            counts[r + 1]++;
        }
        for (int r = 0; r < regionsFound; r++) counts[r + 1] += counts[r];
        var fill = new int[regionsFound];
        for (int i = 0; i < n; i++)
        {
            int r = regionOf[i];
            runs[counts[r] + fill[r]++] = labelRuns[i];
        }
        runCount = n;
        // 3. Bounds and code of each region.
        var codeOfRegion = new uint[regionsFound];
        for (int i = 0; i < n; i++) codeOfRegion[regionOf[i]] = (uint)labelCode[i];
        for (int r = 0; r < regionsFound; r++)
        {
            int start = counts[r], count = counts[r + 1] - start;
            int minColumn = int.MaxValue, maxColumn = int.MinValue;
            long pixelsOf = 0;
            for (int i = start; i < start + count; i++)
            {
                minColumn = Math.Min(minColumn, runs[i].minColumn);
                maxColumn = Math.Max(maxColumn, runs[i].maxColumn);
                pixelsOf += runs[i].maxColumn - runs[i].minColumn + 1;
            }
            AddRegion(codeOfRegion[r], start, count, runs[start].row, runs[start + count - 1].row, minColumn, maxColumn, pixelsOf);
        }
        ReleaseLabels();
    }

    /// <summary>
    /// The labelling buffers are only needed during one pass; a tiled picture grows them to megabytes that
    /// would otherwise stay for the whole visit next to the runs they were copied into.
    /// </summary>
    private void ReleaseLabels()
    {
        if (labelRuns.Length <= 1024) return;
        labelRuns = new RegionRun[1024];
        labelCode = new int[1024];
        labelParent = new int[1024];
    }

    private void GrowLabels()
    {
        int size = labelRuns.Length * 2;
        Array.Resize(ref labelRuns, size);
        Array.Resize(ref labelCode, size);
        Array.Resize(ref labelParent, size);
    }

    private int Find(int i)
    {
        int root = i;
        while (labelParent[root] != root) root = labelParent[root];
        while (labelParent[i] != root)
        {
            int next = labelParent[i];
            labelParent[i] = root;
            i = next;
        }
        return root;
    }

    private void Union(int a, int b)
    {
        int ra = Find(a), rb = Find(b);
        if (ra == rb) return;
        // The older root wins, so roots stay the first run of their region in scan order.
        if (ra < rb) labelParent[rb] = ra;
        else labelParent[ra] = rb;
    }
}
