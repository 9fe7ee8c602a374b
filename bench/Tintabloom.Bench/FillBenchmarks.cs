/*
 * Compares several ways of filling one and the same region. Setup fetches the fixture for the
 * current shape, allocates the buffers, records the region in two run caches and ends with Check,
 * which throws unless the methods agree on the pixel count. The painting methods share one target
 * texture that is not cleared between calls, so they repaint the same region; the OpenCV fill
 * works in place on its own label matrix instead.
 */
using BenchmarkDotNet.Attributes;
using OpenCvSharp;
using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Graphics;
using Point = Tintabloom.Coloring.Fill.Point;

namespace Tintabloom.Bench;

/// <summary>One region fill on each shape: our fills against OpenCV, a plain BFS and the memory floor.</summary>
public class FillBenchmarks
{
    private static readonly Color paint = new(0.2f, 0.4f, 0.6f, 1f);

    private ShapeFixture f = null!;
    private Texture2D target = null!;
    private RegionRunCache v1Cache = null!;
    private RegionRunCache v2Cache = null!;
    private uint[] floor = null!;
    private Mat labels = null!;
    private readonly Queue<int> queue = new();
    /// <summary>
    /// Holds the number of the Bfs call that last reached each pixel. A pixel is visited when its
    /// entry equals the current number, so nothing needs clearing between calls; entries start at 0
    /// and the first call uses 1.
    /// </summary>
    private int[] bfsStamp = null!;
    private int stamp;

    [Params(Shape.Blob, Shape.Maze, Shape.Serpentine, Shape.Disk)]
    public Shape Shape { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        f = ShapeFixture.Get(Shape);
        target = new Texture2D(ShapeFixture.SIZE, ShapeFixture.SIZE);
        floor = new uint[ShapeFixture.SIZE * ShapeFixture.SIZE];
        bfsStamp = new int[ShapeFixture.SIZE * ShapeFixture.SIZE];
        v1Cache = new RegionRunCache();
        var scratch = new Texture2D(ShapeFixture.SIZE, ShapeFixture.SIZE);
        // The fill serves to record the region's runs in the cache, under the region's code; the
        // scratch texture is not used again.
        FillColorUtil.BatchNnormalFillColor(f.Walls, scratch, Color32.FromPacked(ShapeFixture.REGION).ToColor(), f.Seed, v1Cache);
        v2Cache = RegionRunCache.FromCodeImage(f.CodeImage);
        labels = Mat.FromPixelData(ShapeFixture.SIZE, ShapeFixture.SIZE, MatType.CV_8UC1, f.Labels);
        // Comes last because it uses both caches, the label matrix and the target.
        Check();
    }

    /// <summary>
    /// The matrix holds native resources, so it is released after each shape.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => labels.Dispose();

    /// <summary>Every method must cover the same pixels, or the comparison means nothing.</summary>
    private void Check()
    {
        // The OpenCV call leaves the region with its flipped value, which the next call accepts,
        // since it reads the value at the seed.
        long v1 = ScanlineAlgorithmCount(), v2, cv = OpenCvFloodFill(), bfs = Bfs();
        var r2 = ScanlineAlgorithmv2.ScanLineColorRegion(f.CodeImage, f.Seed, Color32.FromPacked(ShapeFixture.REGION));
        v2 = r2.PixelCount;
        r2.Release();
        v1Cache.TryGetRegion(ShapeFixture.REGION, f.Seed, out var c1);
        v2Cache.TryGetRegion(ShapeFixture.REGION, f.Seed, out var c2);
        if (new[] { v1, v2, cv, bfs, c1.PixelCount, c2.PixelCount }.Any(n => n != f.PixelCount))
            throw new InvalidOperationException($"{Shape}: pixel counts differ: v1 {v1}, v2 {v2}, OpenCV {cv}, BFS {bfs}, caches {c1.PixelCount}/{c2.PixelCount}, expected {f.PixelCount}");
    }

    /// <summary>
    /// V1Scanline returns the number of runs, but Check needs pixels, hence this separate call. The
    /// count is read before the result is released.
    /// </summary>
    private long ScanlineAlgorithmCount()
    {
        var r = ScanlineAlgorithm.ScanLineColorRegion(f.Walls, f.Seed, ShapeFixture.SIZE);
        long n = r.PixelCount;
        r.Release();
        return n;
    }

    [Benchmark(Description = "v1 ScanlineAlgorithm")]
    public int V1Scanline()
    {
        // Release belongs to the measured work, and returning the count keeps the fill's result in
        // use.
        var r = ScanlineAlgorithm.ScanLineColorRegion(f.Walls, f.Seed, ShapeFixture.SIZE);
        int n = r.RunCount;
        r.Release();
        return n;
    }

    [Benchmark(Description = "v1 FillColorExpandWidth")]
    public void V1FillExpand() => FillColorUtil.FillColorExpandWidth(f.Walls, target, paint, f.Seed);

    [Benchmark(Description = "v1 run-cache replay")]
    public bool V1Replay() => v1Cache.TryPaint(ShapeFixture.REGION, f.Seed, target, 0xFF996633u, expandWidth: true);

    [Benchmark(Description = "v2 ScanlineAlgorithmv2")]
    public int V2Scanline()
    {
        var r = ScanlineAlgorithmv2.ScanLineColorRegion(f.CodeImage, f.Seed, Color32.FromPacked(ShapeFixture.REGION));
        int n = r.RunCount;
        r.Release();
        return n;
    }

    [Benchmark(Description = "v2 ScanlineColorRegion")]
    public void V2FillMask() => FillColorUtil.ScanlineColorRegion(f.CodeImage, target, f.Seed, Color32.FromPacked(ShapeFixture.REGION).ToColor());

    [Benchmark(Description = "v2 run-cache replay")]
    public bool V2Replay() => v2Cache.TryPaint(ShapeFixture.REGION, f.Seed, target, FillColorUtil.MASK_COLOR, expandWidth: false);

    /// <summary>Exact 4-connected fill in place; each call flips the region between two values, so no reset is needed.</summary>
    [Benchmark(Description = "OpenCV FloodFill")]
    public int OpenCvFloodFill()
    {
        // At takes the row first, while Point takes x first. The XOR flips the top bit, so a label
        // of 5 becomes 133 and then 5 again. With zero tolerance only pixels equal to the seed are
        // filled, so no neighbouring area may carry either of the two values.
        byte seedValue = labels.At<byte>(f.Seed.y, f.Seed.x);
        return Cv2.FloodFill(labels, new OpenCvSharp.Point(f.Seed.x, f.Seed.y), new Scalar(seedValue ^ 0x80), out _,
            new Scalar(0), new Scalar(0), FloodFillFlags.Link4 | FloodFillFlags.FixedRange);
    }

    /// <summary>Queue-based 4-connected fill over the code image, painting the target.</summary>
    [Benchmark(Description = "plain BFS")]
    public int Bfs()
    {
        int w = ShapeFixture.SIZE, h = ShapeFixture.SIZE, count = 0;
        var codes = f.CodeImage.Pixels;
        var dst = target.Pixels;
        uint code = ShapeFixture.REGION;
        int s = ++stamp;
        queue.Clear();
        int start = f.Seed.y * w + f.Seed.x;
        // The start is stamped, painted and counted without a look at its code, so the seed must
        // lie inside the region.
        bfsStamp[start] = s;
        queue.Enqueue(start);
        while (queue.TryDequeue(out int i))
        {
            dst[i] = 0xFF336699u;
            count++;
            int x = i % w;
            // Stamping on entry to the queue lets a pixel enter once, which makes the count exact.
            // The x tests stop a step from wrapping into the next or previous row, and each bound
            // is tested before the array is read.
            if (x > 0 && codes[i - 1] == code && bfsStamp[i - 1] != s) { bfsStamp[i - 1] = s; queue.Enqueue(i - 1); }
            if (x < w - 1 && codes[i + 1] == code && bfsStamp[i + 1] != s) { bfsStamp[i + 1] = s; queue.Enqueue(i + 1); }
            if (i >= w && codes[i - w] == code && bfsStamp[i - w] != s) { bfsStamp[i - w] = s; queue.Enqueue(i - w); }
            if (i < w * (h - 1) && codes[i + w] == code && bfsStamp[i + w] != s) { bfsStamp[i + w] = s; queue.Enqueue(i + w); }
        }
        return count;
    }

    /// <summary>
    /// Writes as many pixels as the region has, in one unbroken stretch, with no search for where
    /// they lie.
    /// </summary>
    [Benchmark(Description = "memory floor")]
    public void Floor() => floor.AsSpan(0, f.PixelCount).Fill(0xFF123456u);
}
