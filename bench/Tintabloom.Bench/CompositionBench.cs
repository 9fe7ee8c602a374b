/*
 * Times how WorkComposer turns layers into output textures. Setup builds three synthetic textures
 * once; the composition benchmarks share them as input and destroy each result, so that textures
 * do not pile up over the iterations. MemoryFloor, the baseline, allocates and fills one full-size
 * pixel array, and the other times are read as ratios to it.
 */
using BenchmarkDotNet.Attributes;
using Tintabloom.Coloring;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Bench;

/// <summary>File-output composition of a 2048 picture: finished image, video frame and both thumbnails.</summary>
[MemoryDiagnoser]
public class CompositionBench
{
    private const int N = WorkComposer.DEFAULT_IMAGE_SIZE;

    private Texture2D lineArt = null!;
    private Texture2D canvas = null!;
    private Texture2D origin = null!;

    [GlobalSetup]
    public void Setup()
    {
        lineArt = Make((x, y) => (x % 64 < 3 || y % 64 < 3) ? 0xFF000000u : (x % 64 == 3 ? 0x80000000u : 0u));
        // One 64-pixel block in three stays empty. In the others & binds before |, so the pattern
        // is cut to 24 bits and the top byte stays 0xFF.
        canvas = Make((x, y) => ((x / 64 + y / 64) % 3 == 0) ? 0u : 0xFF000000u | (uint)(x * 31 + y * 7) & 0xFFFFFFu);
        origin = Make((x, y) => 0xFF000000u | (uint)(x ^ y) & 0xFFFFFFu);
    }

    [Benchmark]
    public void FinishedImage() => WorkComposer.CreateFinishedImage(lineArt, canvas).Destroy();

    [Benchmark]
    public void GifFrame() => WorkComposer.CreateGifTexture(canvas, lineArt, WorkComposer.DEFAULT_GIF_IMAGE_SIZE).Destroy();

    [Benchmark]
    public void ThumbnailVersion1() => WorkComposer.CreateThumbnail(false, canvas, lineArt, null).Destroy();

    [Benchmark]
    public void ThumbnailVersion2() => WorkComposer.CreateThumbnail(true, canvas, lineArt, origin).Destroy();

    [Benchmark(Baseline = true)]
    public void MemoryFloor() => new uint[N * N].AsSpan().Fill(0xFFFFFFFFu);

    private static Texture2D Make(Func<int, int, uint> pixel)
    {
        var t = new Texture2D(N, N);
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
                t.Pixels[y * N + x] = pixel(x, y);
        return t;
    }
}
