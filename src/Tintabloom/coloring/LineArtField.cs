namespace Tintabloom.Coloring;

/// <summary>
/// The two images the line-art layer is drawn from (see assets/shaders/line_art.fs): a half-size premultiplied copy,
/// mip-mapped, for views that shrink the picture, and a full-size distance field for views that enlarge it. Drawn
/// through a smooth step of the field, a stroke's edge stays about one screen pixel wide at any zoom, where the
/// magnified texture showed its texels. Files (save, share, thumbnails, video) are still composed from the line art.
/// </summary>
public static class LineArtField
{
    /// <summary>Distance in texels that the field's grey channel spans on either side of an edge.</summary>
    public const float RANGE = 2f;

    /// <summary>
    /// Share of a stroke's own opacity at which its edge is drawn. Under one half, so that a line one texel wide
    /// (half covered once smoothed) keeps a body.
    /// </summary>
    public const float EDGE = 0.4f;

    // Alpha under which a texel counts as bare paper.
    private const int BARE = 8;

    // Neighbours (of eight) at about a texel's own alpha that make it part of an area rather than of an outline,
    // and how near "about" is: a straight outline has two such neighbours, along it.
    private const int AREA_NEIGHBOURS = 4, ALIKE = 16;

    // Alpha under which ink is too faint to make an area of its own: such a texel is the fringe of an outline.
    private const int FAINT = 48;

    // Slope below which the coverage counts as flat: the texel is then simply inside or outside.
    private const float MIN_SLOPE = 0.05f;

    // The 1-2-1 smoothing twice over sums 16 weights of coverage up to 255.
    private const float SMOOTH_SCALE = 1f / (16 * 255);

    /// <summary>
    /// The field of RGBA line art (packed pixels, R in the low byte, bottom row first), as grey-alpha bytes: grey
    /// is the signed distance to the nearest outline (127.5 on it, above inside, <see cref="RANGE"/> texels at 0 and
    /// 255); alpha is the ink's opacity: on an outline the largest alpha within one texel, so that an edge texel
    /// carries the full opacity of its stroke, elsewhere the texel's own, so that a lightly inked area keeps its
    /// lightness next to a dark stroke.
    /// </summary>
    public static byte[] Build(uint[] pixels, int width, int height)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        var field = new byte[width * height * 2];
        var work = new byte[width * height];
        var cover = new byte[width * height];

        // Passes 1 and 2 work row by row on what the pass before left, so bands of rows run side by side: the
        // field is built while a picture opens, and on a 2048 x 2048 picture these passes are most of its time.
        // 1. The largest alpha of the 3 x 3 texels around, by rows (then by columns below).
        ByBands(height, (from, to) =>
        {
            for (int y = from; y < to; y++)
            {
                int row = y * width;
                for (int x = 0; x < width; x++)
                {
                    uint a = pixels[row + x] >> 24;
                    if (x > 0) a = Math.Max(a, pixels[row + x - 1] >> 24);
                    if (x + 1 < width) a = Math.Max(a, pixels[row + x + 1] >> 24);
                    work[row + x] = (byte)a;
                }
            }
        });
        // 2. Coverage and opacity. A texel with most of its neighbours at its own alpha is inside an area of ink of
        //    that opacity (a light area against a dark stroke stays light). Any other inked texel is on an outline
        //    or in a thin line: the stroke's opacity is the largest alpha around, and the texel's alpha is how much
        //    of it the stroke covers. Bare paper is outside, with the opacity of the ink next to it.
        ByBands(height, (from, to) =>
        {
            for (int y = from; y < to; y++)
            {
                int row = y * width, below = Math.Max(y - 1, 0) * width, above = Math.Min(y + 1, height - 1) * width;
                for (int x = 0; x < width; x++)
                {
                    int i = row + x;
                    byte hi = Math.Max(work[i], Math.Max(work[below + x], work[above + x]));
                    int a = (int)(pixels[i] >> 24);
                    if (a < BARE)
                    {
                        field[i * 2 + 1] = hi;
                        cover[i] = 0;
                    }
                    else if (a >= FAINT && Alike(pixels, width, height, x, y, a) >= AREA_NEIGHBOURS)
                    {
                        // Within a step of the darkest ink around, it is that ink.
                        field[i * 2 + 1] = hi - a <= ALIKE ? hi : (byte)a;
                        cover[i] = 255;
                    }
                    else
                    {
                        field[i * 2 + 1] = hi;
                        cover[i] = (byte)Math.Min(255, (a * 255 + hi / 2) / hi);
                    }
                }
            }
        });

        // 3. Smoothed coverage (1-2-1 both ways, rows computed as the pass needs them) turns the stair steps of
        //    aliased art into slopes; 4. its distance to the edge level, to first order: (coverage - EDGE) / slope.
        var rows = new SmoothedRows(cover, width, height);
        for (int y = 0; y < height; y++)
        {
            var below = rows.Get(y - 1);
            var here = rows.Get(y);
            var above = rows.Get(y + 1);
            int row = y * width;
            for (int x = 0; x < width; x++)
            {
                float s = here[x] * SMOOTH_SCALE;
                float gx = (here[Math.Min(x + 1, width - 1)] - here[Math.Max(x - 1, 0)]) * (0.5f * SMOOTH_SCALE);
                float gy = (above[x] - below[x]) * (0.5f * SMOOTH_SCALE);
                float slope = MathF.Max(MathF.Sqrt(gx * gx + gy * gy), MIN_SLOPE);
                float d = Math.Clamp((s - EDGE) / slope, -RANGE, RANGE);
                field[(row + x) * 2] = (byte)Math.Clamp(MathF.Round(127.5f + d * (127.5f / RANGE)), 0, 255);
            }
        }
        return field;
    }

    // Rows in bands of this many, one band per work item.
    private const int BAND_ROWS = 128;

    private static void ByBands(int height, Action<int, int> rows)
    {
        int bands = (height + BAND_ROWS - 1) / BAND_ROWS;
        if (bands <= 1)
        {
            rows(0, height);
            return;
        }
        Parallel.For(0, bands, b => rows(b * BAND_ROWS, Math.Min(height, (b + 1) * BAND_ROWS)));
    }

    private static int Alike(ReadOnlySpan<uint> pixels, int width, int height, int x, int y, int a)
    {
        int n = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            int yy = y + dy;
            if ((uint)yy >= (uint)height) continue;
            for (int dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx;
                if ((dx | dy) == 0 || (uint)xx >= (uint)width) continue;
                int b = (int)(pixels[yy * width + xx] >> 24);
                if (b >= BARE && Math.Abs(b - a) <= ALIKE) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The line art at half its size (rounded up), each texel the average of the 2 x 2 it covers, with premultiplied
    /// colour so that averaging and mip levels never darken or lighten an edge.
    /// </summary>
    public static uint[] HalfSize(ReadOnlySpan<uint> pixels, int width, int height, out int halfWidth, out int halfHeight)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        int hw = (width + 1) / 2, hh = (height + 1) / 2;
        var half = new uint[hw * hh];
        for (int y = 0; y < hh; y++)
        {
            int y0 = 2 * y, y1 = Math.Min(2 * y + 1, height - 1);
            for (int x = 0; x < hw; x++)
            {
                int x0 = 2 * x, x1 = Math.Min(2 * x + 1, width - 1);
                uint r = 0, g = 0, b = 0, a = 0;
                Add(pixels[y0 * width + x0]);
                Add(pixels[y0 * width + x1]);
                Add(pixels[y1 * width + x0]);
                Add(pixels[y1 * width + x1]);
                // Sums of four premultiplied values (each at most 255 * 255): average, back to 8 bits.
                half[y * hw + x] = Byte(r) | (Byte(g) << 8) | (Byte(b) << 16) | (Byte(a) << 24);

                void Add(uint p)
                {
                    uint pa = p >> 24;
                    r += (p & 0xFF) * pa;
                    g += ((p >> 8) & 0xFF) * pa;
                    b += ((p >> 16) & 0xFF) * pa;
                    a += pa * 255;
                }
            }
        }
        halfWidth = hw;
        halfHeight = hh;
        return half;

        static uint Byte(uint sum) => (sum + 2 * 255) / (4 * 255);
    }

    /// <summary>Rows of the 1-2-1 smoothed coverage, three kept at a time (the pass asks for y - 1, y and y + 1).</summary>
    private sealed class SmoothedRows(byte[] coverage, int width, int height)
    {
        private readonly int[][] across = [new int[width], new int[width], new int[width]];
        private readonly int[] acrossRow = [-1, -1, -1];
        private readonly int[][] smoothed = [new int[width], new int[width], new int[width]];
        private readonly int[] smoothedRow = [-1, -1, -1];

        public int[] Get(int y)
        {
            y = Math.Clamp(y, 0, height - 1);
            int slot = y % 3;
            if (smoothedRow[slot] == y) return smoothed[slot];
            var below = Across(y - 1);
            var here = Across(y);
            var above = Across(y + 1);
            var s = smoothed[slot];
            for (int x = 0; x < width; x++) s[x] = below[x] + 2 * here[x] + above[x];
            smoothedRow[slot] = y;
            return s;
        }

        private int[] Across(int y)
        {
            y = Math.Clamp(y, 0, height - 1);
            int slot = y % 3;
            var h = across[slot];
            if (acrossRow[slot] == y) return h;
            int row = y * width;
            for (int x = 0; x < width; x++)
                h[x] = coverage[row + Math.Max(x - 1, 0)] + 2 * coverage[row + x] + coverage[row + Math.Min(x + 1, width - 1)];
            acrossRow[slot] = y;
            return h;
        }
    }
}
