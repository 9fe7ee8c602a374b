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

    // Slope below which the coverage counts as flat: the texel is then simply inside or outside.
    private const float MIN_SLOPE = 0.05f;

    // The 1-2-1 smoothing twice over sums 16 weights of coverage up to 255.
    private const float SMOOTH_SCALE = 1f / (16 * 255);

    /// <summary>
    /// The field of RGBA line art (packed pixels, R in the low byte, bottom row first), as grey-alpha bytes: grey
    /// is the signed distance to the nearest edge (127.5 on it, above inside, <see cref="RANGE"/> texels at 0 and
    /// 255); alpha is the stroke's opacity, the largest alpha within one texel, so that an edge texel carries the
    /// full opacity of its stroke and a lightly inked area keeps its lightness.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<uint> pixels, int width, int height)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        var field = new byte[width * height * 2];
        var work = new byte[width * height];

        // 1. Opacity: the largest alpha of the 3 x 3 texels around, by rows then by columns.
        for (int y = 0; y < height; y++)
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
        for (int y = 0; y < height; y++)
        {
            int row = y * width, below = Math.Max(y - 1, 0) * width, above = Math.Min(y + 1, height - 1) * width;
            for (int x = 0; x < width; x++)
                field[(row + x) * 2 + 1] = Math.Max(work[row + x], Math.Max(work[below + x], work[above + x]));
        }

        // 2. Coverage as a share of that opacity, so that the edge of a light stroke lies where a dark one's would.
        for (int i = 0; i < work.Length; i++)
        {
            int opacity = field[i * 2 + 1];
            work[i] = opacity == 0 ? (byte)0 : (byte)Math.Min(255, ((pixels[i] >> 24) * 255 + (uint)opacity / 2) / (uint)opacity);
        }

        // 3. Smoothed coverage (1-2-1 both ways, rows computed as the pass needs them) turns the stair steps of
        //    aliased art into slopes; 4. its distance to the edge level, to first order: (coverage - EDGE) / slope.
        var rows = new SmoothedRows(work, width, height);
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
