/*
 * Times three ways of preparing a picture's regions. Setup must run first, since it loads the
 * shared fixture and allocates the code image; the two version-1 benchmarks then clear that image
 * and fill it seed by seed, while the version-2 one hands the fixture's ready code image to the
 * run cache.
 */
using BenchmarkDotNet.Attributes;
using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Bench;

/// <summary>Opening a 3,000-region picture: the version-1 code image (with and without the run cache) and version-2 labelling.</summary>
public class BuildBenchmarks
{
    private PictureFixture p = null!;
    private Texture2D codeImage = null!;
    private readonly RegionRunCache cache = new();

    [GlobalSetup]
    public void Setup()
    {
        p = PictureFixture.Get();
        codeImage = new Texture2D(PictureFixture.SIZE, PictureFixture.SIZE);
    }

    [Benchmark(Description = "v1 code image, 3000 regions")]
    public void BuildCodeImage()
    {
        codeImage.Clear(0);
        for (int i = 0; i < p.Seeds.Length; i++)
            FillColorUtil.BatchNnormalFillColor(p.Walls, codeImage, p.Codes[i].ToColor(), p.Seeds[i]);
        codeImage.Apply();
    }

    [Benchmark(Description = "v1 code image + run cache")]
    public void BuildCodeImageAndCache()
    {
        codeImage.Clear(0);
        // The cache outlives the call, so without this a run would start with the entries of the
        // one before.
        cache.Clear();
        for (int i = 0; i < p.Seeds.Length; i++)
            FillColorUtil.BatchNnormalFillColor(p.Walls, codeImage, p.Codes[i].ToColor(), p.Seeds[i], cache);
        codeImage.Apply();
    }

    [Benchmark(Description = "v2 labelling, 3000 regions")]
    public void LabelCodeImage() => cache.LabelCodeImage(p.CodeImage);
}
