/*
 * Draws the four test shapes and derives from each the forms that the different fills read. Get
 * picks the drawing method for a shape, which paints an array using only REGION, WALL and OTHER
 * and passes it with a seed point to the constructor. The constructor builds the texture, walls,
 * labels and pixel count from that one array, so they agree pixel for pixel. Results are cached,
 * so callers asking for the same shape share one mutable instance.
 */
using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Bench;

/// <summary>
/// One 2048 x 2048 test picture in every form the fills and anchors take: a code image, the matching
/// walls map (every non-region pixel next to the region is a wall) and one byte per pixel for OpenCV.
/// </summary>
public sealed class ShapeFixture
{
    public const int SIZE = 2048;
    /// <summary>
    /// Pixels are classified by exact comparison with these values, so the three must stay
    /// distinct.
    /// </summary>
    public const uint REGION = 0xFF0C0B0Au;
    public const uint WALL = 0xFF000000u;
    public const uint OTHER = 0xFF405060u;

    private static readonly Dictionary<Shape, ShapeFixture> built = new();

    private ShapeFixture(Shape shape, uint[] codes, Point seed)
    {
        Shape = shape;
        CodeImage = new Texture2D(SIZE, SIZE);
        CodeImage.Reinitialize(SIZE, SIZE, codes);
        Seed = seed;
        Walls = new Dictionary<int, HashSet<int>>(SIZE);
        Labels = new byte[SIZE * SIZE];
        for (int y = 0; y < SIZE; y++)
        {
            var set = new HashSet<int>();
            for (int x = 0; x < SIZE; x++)
            {
                uint c = codes[y * SIZE + x];
                if (c == WALL) set.Add(x);
                // One byte per pixel: 1 for the region, 0 for walls, 2 for the rest.
                Labels[y * SIZE + x] = c == REGION ? (byte)1 : c == WALL ? (byte)0 : (byte)2;
            }
            // Each row gets a set, even an empty one, so a lookup by any y within the picture
            // succeeds.
            Walls[y] = set;
        }
        PixelCount = 0;
        foreach (uint c in codes) if (c == REGION) PixelCount++;
    }

    public Shape Shape { get; }
    public Texture2D CodeImage { get; }
    public Dictionary<int, HashSet<int>> Walls { get; }
    public byte[] Labels { get; }
    public Point Seed { get; }
    public int PixelCount { get; }

    /// <summary>The fixture of a shape, built once per process.</summary>
    public static ShapeFixture Get(Shape shape)
    {
        if (!built.TryGetValue(shape, out var f))
        {
            f = shape switch
            {
                Shape.Blob => Blob(),
                Shape.Maze => Maze(),
                Shape.Serpentine => Serpentine(),
                _ => Disk(),
            };
            built[shape] = f;
        }
        return f;
    }

    /// <summary>A square of about 3.5 M pixels with 200 round holes, walled on every side.</summary>
    private static ShapeFixture Blob()
    {
        var codes = new uint[SIZE * SIZE];
        Array.Fill(codes, OTHER);
        // Both bounds are inclusive: 1,940 pixels a side, or 3,763,600 before the holes are cut.
        // The wall is the ring just outside, at 53 and 1994.
        const int lo = 54, hi = 1993;
        for (int y = lo - 1; y <= hi + 1; y++)
            for (int x = lo - 1; x <= hi + 1; x++)
                codes[y * SIZE + x] = x < lo || x > hi || y < lo || y > hi ? WALL : REGION;
        var rng = new Random(7);
        var hole = new bool[SIZE * SIZE];
        for (int i = 0; i < 200; i++)
        {
            // Holes stand 15 to a row. Spacing of 125 and 130 less 40 of jitter leaves at least 85
            // between centres, more than the 44 of two radii, so holes can't merge. The lowest
            // reachable coordinate is 120 - 20 - 22 = 78, which keeps them off the outer wall and
            // the seed at (60, 60).
            int cx = 120 + (i % 15) * 125 + rng.Next(-20, 21), cy = 120 + (i / 15) * 130 + rng.Next(-20, 21);
            const int r = 22;
            for (int y = cy - r; y <= cy + r; y++)
                for (int x = cx - r; x <= cx + r; x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) hole[y * SIZE + x] = true;
        }
        // Edges are found from the finished mask, not from codes, which this loop is overwriting.
        // Leaving out the canvas border keeps the four neighbour indexes in range.
        for (int y = 1; y < SIZE - 1; y++)
            for (int x = 1; x < SIZE - 1; x++)
            {
                int i = y * SIZE + x;
                if (!hole[i]) continue;
                bool edge = !hole[i - 1] || !hole[i + 1] || !hole[i - SIZE] || !hole[i + SIZE];
                codes[i] = edge ? WALL : OTHER;
            }
        return new ShapeFixture(Shape.Blob, codes, new Point(60, 60));
    }

    /// <summary>A perfect maze of 1-pixel corridors and walls over the whole canvas (about 2.1 M pixels).</summary>
    private static ShapeFixture Maze()
    {
        var codes = new uint[SIZE * SIZE];
        Array.Fill(codes, WALL);
        // Cell (cx, cy) is the pixel (2cx + 1, 2cy + 1), so the last one lies at 2045 and the
        // canvas edge stays wall.
        const int cells = 1023;
        var seen = new bool[cells * cells];
        var stack = new Stack<int>();
        var rng = new Random(11);
        Span<int> next = stackalloc int[4];
        stack.Push(0);
        seen[0] = true;
        codes[1 * SIZE + 1] = REGION;
        // A depth-first walk with its own stack, because recursion over 1,046,529 cells could
        // overflow the call stack. Each step opens a random unseen neighbour, and a cell with none
        // left is popped to go back.
        while (stack.Count > 0)
        {
            int cell = stack.Peek(), cx = cell % cells, cy = cell / cells, n = 0;
            if (cx > 0 && !seen[cell - 1]) next[n++] = cell - 1;
            if (cx < cells - 1 && !seen[cell + 1]) next[n++] = cell + 1;
            if (cy > 0 && !seen[cell - cells]) next[n++] = cell - cells;
            if (cy < cells - 1 && !seen[cell + cells]) next[n++] = cell + cells;
            if (n == 0)
            {
                stack.Pop();
                continue;
            }
            int to = next[rng.Next(n)], tx = to % cells, ty = to / cells;
            // Marking the cell as it is pushed means it is opened once only, so the corridors form
            // no loops.
            seen[to] = true;
            codes[(2 * ty + 1) * SIZE + 2 * tx + 1] = REGION;
            // Opens the wall pixel between the two cells: from column 4 to 5, at pixels 9 and 11,
            // it is 4 + 5 + 1 = 10.
            codes[(cy + ty + 1) * SIZE + cx + tx + 1] = REGION;
            stack.Push(to);
        }
        return new ShapeFixture(Shape.Maze, codes, new Point(1, 1));
    }

    /// <summary>Vertical lanes two pixels wide joined alternately at the top and bottom (about 2 M pixels).</summary>
    private static ShapeFixture Serpentine()
    {
        var codes = new uint[SIZE * SIZE];
        Array.Fill(codes, WALL);
        // Lanes repeat every 3 pixels, two open and one wall. The last starts at 10 + 3 * 675 =
        // 2035 and so fits the canvas.
        const int y0 = 284, y1 = 1762, lanes = 676;
        for (int k = 0; k < lanes; k++)
        {
            int x = 10 + 3 * k;
            for (int y = y0; y <= y1; y++)
            {
                codes[y * SIZE + x] = REGION;
                codes[y * SIZE + x + 1] = REGION;
            }
            if (k == lanes - 1) break;
            // Even lanes join the next one at the bottom and odd lanes at the top, so a fill has
            // to run the full length of each lane. The opening is two rows high, and the last lane
            // has nothing to join.
            int join = k % 2 == 0 ? y1 - 1 : y0;
            codes[join * SIZE + x + 2] = REGION;
            codes[(join + 1) * SIZE + x + 2] = REGION;
        }
        return new ShapeFixture(Shape.Serpentine, codes, new Point(10, y0));
    }

    /// <summary>A walled disk of about 2,000 pixels in an open canvas.</summary>
    private static ShapeFixture Disk()
    {
        var codes = new uint[SIZE * SIZE];
        Array.Fill(codes, OTHER);
        const int cx = 1024, cy = 1024, r = 26;
        for (int y = cy - r - 1; y <= cy + r + 1; y++)
            for (int x = cx - r - 1; x <= cx + r + 1; x++)
            {
                // Tests the circle by coordinates, so the edge check doesn't depend on pixels
                // painted so far.
                static bool In(int x, int y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
                if (!In(x, y)) continue;
                // The wall is the disk's own rim, so the region is a little smaller than the full
                // circle of radius 26.
                bool edge = !In(x - 1, y) || !In(x + 1, y) || !In(x, y - 1) || !In(x, y + 1);
                codes[y * SIZE + x] = edge ? WALL : REGION;
            }
        return new ShapeFixture(Shape.Disk, codes, new Point(cx, cy));
    }
}
