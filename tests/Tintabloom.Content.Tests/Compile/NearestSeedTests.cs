using SkiaSharp;
using Tintabloom.Content.Compile.Procedural;

namespace Tintabloom.Content.Tests.Compile;

/// <summary>The bucketed nearest-seed search answers exactly as a scan of every seed.</summary>
public sealed class NearestSeedTests
{
    [Theory]
    [InlineData(1, 1)]     // one seed: every query finds it
    [InlineData(12, 7)]    // few seeds, far apart: the search must widen over empty buckets
    [InlineData(300, 3)]   // many seeds
    [InlineData(240, 11)]  // rose-window symmetry: many exact ties
    public void Finds_the_same_seed_as_a_scan_of_all(int count, int seed)
    {
        var rng = new Random(seed);
        var points = new List<SKPoint>();
        if (count == 240)
            for (int s = 0; s < 20; s++)
            {
                float r = 50 + rng.Next(1300), a = rng.NextSingle();
                for (int k = 0; k < 12; k++) points.Add(new SKPoint(1024 + r * MathF.Cos(a + MathF.Tau * k / 12), 1024 + r * MathF.Sin(a + MathF.Tau * k / 12)));
            }
        else
            for (int i = 0; i < count; i++) points.Add(new SKPoint(rng.Next(-300, 2300), rng.Next(-300, 2300)));
        var nearest = new NearestSeed(points);
        for (int q = 0; q < 4000; q++)
        {
            // Queries on the canvas's block grid, and some far outside the seeds.
            float x = q % 3 == 0 ? rng.Next(-1500, 3500) : rng.Next(683) * 3, y = q % 3 == 0 ? rng.Next(-1500, 3500) : rng.Next(683) * 3;
            int expected = 0;
            float bd = float.MaxValue;
            for (int i = 0; i < points.Count; i++)
            {
                float dx = points[i].X - x, dy = points[i].Y - y, d = dx * dx + dy * dy;
                if (d < bd) { bd = d; expected = i; }
            }
            Assert.Equal(expected, nearest.Find(x, y));
        }
    }
}
