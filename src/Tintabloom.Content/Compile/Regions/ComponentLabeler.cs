namespace Tintabloom.Content.Compile.Regions;

/// <summary>4-connected component labelling on the square canvas (top-down, index y * size + x).</summary>
public static class ComponentLabeler
{
    [ThreadStatic] private static int[]? parentBuffer;

    /// <summary>Labels the components of open pixels; closed pixels get -1. Returns the number of components.</summary>
    public static unsafe int LabelOpen(ReadOnlySpan<bool> closed, int[] labels, int size)
    {
        if (closed.Length < labels.Length) throw new ArgumentException("mask is smaller than the label map");
        fixed (bool* c = closed) return Label(new OpenPixels(c), labels, size);
    }

    /// <summary>Labels the components of equal keys; pixels with key &lt; 0 get -1. Returns the number of components.</summary>
    public static unsafe int LabelEqual(ReadOnlySpan<int> keys, int[] labels, int size)
    {
        if (keys.Length < labels.Length) throw new ArgumentException("keys are fewer than the label map");
        fixed (int* k = keys) return Label(new EqualKeys(k), labels, size);
    }

    /// <summary>Labels the components of equal byte keys; pixels with key <paramref name="none"/> get -1. Returns the number of components.</summary>
    public static unsafe int LabelEqual(ReadOnlySpan<byte> keys, int[] labels, int size, byte none)
    {
        if (keys.Length < labels.Length) throw new ArgumentException("keys are fewer than the label map");
        fixed (byte* k = keys) return Label(new EqualBytes(k, none), labels, size);
    }

    /// <summary>
    /// Labels the components of equal colours of an RGBA image, ignoring the top bit of alpha; fully
    /// transparent pixels get -1. Returns the number of components.
    /// </summary>
    public static unsafe int LabelEqualColors(ReadOnlySpan<uint> pixels, int[] labels, int size)
    {
        if (pixels.Length < labels.Length) throw new ArgumentException("pixels are fewer than the label map");
        fixed (uint* p = pixels) return Label(new EqualColors(p), labels, size);
    }

    private interface IPixelClass
    {
        bool Open(int i);

        bool Same(int a, int b);
    }

    private readonly unsafe struct OpenPixels(bool* closed) : IPixelClass
    {
        public bool Open(int i) => !closed[i];

        public bool Same(int a, int b) => true;
    }

    private readonly unsafe struct EqualKeys(int* keys) : IPixelClass
    {
        public bool Open(int i) => keys[i] >= 0;

        public bool Same(int a, int b) => keys[a] == keys[b];
    }

    private readonly unsafe struct EqualBytes(byte* keys, byte none) : IPixelClass
    {
        public bool Open(int i) => keys[i] != none;

        public bool Same(int a, int b) => keys[a] == keys[b];
    }

    private readonly unsafe struct EqualColors(uint* pixels) : IPixelClass
    {
        public bool Open(int i) => pixels[i] >> 24 != 0;

        public bool Same(int a, int b) => ((pixels[a] ^ pixels[b]) & 0x7FFFFFFFu) == 0;
    }

    // Two passes with union-find: provisional labels in raster order, joined where rows touch, then
    // renumbered by their first pixel in raster order, which gives the same numbers as a flood from each
    // first unlabelled pixel would.
    private static unsafe int Label<T>(T px, int[] labels, int size) where T : struct, IPixelClass
    {
        int n = labels.Length;
        var parent = parentBuffer ??= new int[1 << 16];
        int count = 0;
        fixed (int* lab = labels)
        {
            for (int y = 0, row = 0; row < n; y++, row += size)
            {
                for (int x = 0; x < size; x++)
                {
                    int i = row + x;
                    if (!px.Open(i)) { lab[i] = -1; continue; }
                    int l = -1;
                    if (x > 0 && lab[i - 1] >= 0 && px.Same(i, i - 1)) l = lab[i - 1];
                    if (y > 0)
                    {
                        int u = lab[i - size];
                        if (u >= 0 && u != l && px.Same(i, i - size))
                        {
                            if (l < 0) l = u;
                            else Union(parent, l, u);
                        }
                    }
                    if (l < 0)
                    {
                        if (count == parent.Length)
                        {
                            Array.Resize(ref parent, parent.Length * 2);
                            parentBuffer = parent;
                        }
                        parent[count] = count;
                        l = count++;
                    }
                    lab[i] = l;
                }
            }
            // Roots are the smallest provisional label of their component and every parent is smaller than
            // its child, so one ascending pass resolves every label to its final number.
            int next = 0;
            for (int p = 0; p < count; p++)
                parent[p] = parent[p] == p ? next++ : parent[parent[p]];
            for (int i = 0; i < n; i++)
                if (lab[i] >= 0) lab[i] = parent[lab[i]];
            return next;
        }
    }

    private static int Find(int[] parent, int x)
    {
        while (parent[x] != x)
        {
            parent[x] = parent[parent[x]];
            x = parent[x];
        }
        return x;
    }

    private static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a);
        b = Find(parent, b);
        if (a < b) parent[b] = a;
        else if (b < a) parent[a] = b;
    }
}
