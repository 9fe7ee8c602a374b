namespace Tintabloom.Engine.Rendering;

/// <summary>Places glyph bitmaps of their real sizes into one atlas, growing the atlas until every glyph fits.</summary>
internal static class GlyphPacker
{
    /// <summary>Packs boxes of the given sizes in shelves, each with <paramref name="padding"/> empty pixels all round;
    /// returns the atlas size (width a power of two, never narrower than it is tall) and each box's top-left.</summary>
    public static (int Width, int Height, (int X, int Y)[] Positions) Pack(IReadOnlyList<(int W, int H)> sizes, int padding)
    {
        var positions = new (int X, int Y)[sizes.Count];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < sizes.Count; i++)
        {
            var (w, h) = Cell(sizes[i], padding);
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ToArray();
        int width = (int)Math.Min(1 << 14, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area)))));
        while (true)
        {
            int x = 0, y = 0, shelf = 0;
            foreach (int i in order)
            {
                var (w, h) = Cell(sizes[i], padding);
                if (x + w > width && x > 0)
                {
                    y += shelf;
                    x = 0;
                    shelf = 0;
                }
                positions[i] = (x + padding, y + padding);
                x += w;
                shelf = Math.Max(shelf, h);
            }
            int height = Math.Max(1, y + shelf);
            // Shelves waste the space above shorter glyphs: widen rather than grow a tall strip.
            if (height <= width || width >= 1 << 14) return (width, height, positions);
            width *= 2;
        }
    }

    private static (int W, int H) Cell((int W, int H) size, int padding) =>
        (Math.Max(0, size.W) + 2 * padding, Math.Max(0, size.H) + 2 * padding);
}
