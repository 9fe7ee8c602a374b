using BenchmarkDotNet.Attributes;
using Tintabloom.Coloring.Fill;
using Tintabloom.Data;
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

    [Benchmark(Description = "v1 code assignment + code image")]
    public void AssignAndBuildCodeImage()
    {
        PieceCodes.AssignCodes(p.Pieces);
        codeImage.Clear(0);
        foreach (var color in p.Pieces.colors)
            foreach (var region in color.regions)
            {
                // A region's index is its fixture region, which gives its seed.
                var r = region.GetColor();
                FillColorUtil.BatchNnormalFillColor(p.Walls, codeImage, new Color(r.r / 255f, r.g / 255f, r.b / 255f, 1f), p.Seeds[region.index]);
            }
        codeImage.Apply();
    }

    [Benchmark(Description = "v1 code image + run cache")]
    public void BuildCodeImageAndCache()
    {
        codeImage.Clear(0);
        cache.Clear();
        for (int i = 0; i < p.Seeds.Length; i++)
            FillColorUtil.BatchNnormalFillColor(p.Walls, codeImage, p.Codes[i].ToColor(), p.Seeds[i], cache);
        codeImage.Apply();
    }

    [Benchmark(Description = "v2 labelling, 3000 regions")]
    public void LabelCodeImage() => cache.LabelCodeImage(p.CodeImage);
}
