using System.Text.RegularExpressions;
using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Compile.Screening;

/// <summary>
/// Runs the compiler over candidate drawings and scores how well each would play: enough regions (30 to
/// 400), several colours, few gradients, real outlines, not mostly ink.
/// </summary>
public static partial class SourceScreener
{
    /// <summary>Longest an SVG may take to render before it is screened out.</summary>
    public static readonly TimeSpan MAX_RENDER_TIME = TimeSpan.FromSeconds(1.5);

    /// <summary>Screens the files in parallel; results keep the input order.</summary>
    public static List<ScreenResult> Screen(IReadOnlyList<(string path, string category)> candidates, Action<int, int>? progress = null)
    {
        var results = new ScreenResult[candidates.Count];
        int done = 0;
        Parallel.For(0, candidates.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 12) }, i =>
        {
            results[i] = ScreenOne(candidates[i].path, candidates[i].category);
            progress?.Invoke(Interlocked.Increment(ref done), candidates.Count);
        });
        return results.ToList();
    }

    /// <summary>Compiles one drawing in memory and scores it (0 = unusable).</summary>
    public static ScreenResult ScreenOne(string path, string category)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { return new ScreenResult(path, category, 0, 0, 0, 0, 0, e.Message, 0, null, null); }
        var (title, author) = SvgMetadata.Read(text);
        int gradients = GradientRegex().Matches(text).Count;
        if (text.Contains("<image", StringComparison.Ordinal)) return Fail("embeds a raster image");
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var render = SvgRasterizer.Render(path);
            // A picture opened before the background build reaches it is compiled while the player waits.
            if (watch.Elapsed > MAX_RENDER_TIME) return Fail($"renders in {watch.Elapsed.TotalSeconds:F1} s (filters), too slow to compile on demand");
            var traced = VectorTracer.Trace(render);
            var model = PictureModel.Build(traced, 1, PictureCompiler.MAX_COLORS_V1);
            int walls = traced.Walls!.Count(w => w);
            float wallFraction = walls / (float)Canvas.AREA;
            int regions = model.RegionCount, colors = model.Piece.colors.Count;
            int valid = model.Piece.colors.Sum(c => c.regions.Count(r => r.valid));
            string? codes = StructuralValidator.CheckCodes(model.Piece, 1);
            float score = codes != null ? 0 : Score(regions, colors, gradients, wallFraction, valid);
            return new ScreenResult(path, category, regions, colors, gradients, wallFraction, valid, codes, score, title, author);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException or NullReferenceException or FormatException)
        {
            return Fail(e.Message);
        }

        ScreenResult Fail(string why) => new(path, category, 0, 0, gradients, 0, 0, why, 0, title, author);
    }

    private static float Score(int regions, int colors, int gradients, float wallFraction, int valid)
    {
        if (regions < 30 || regions > 400 || colors < 4 || wallFraction > 0.3f || wallFraction < 0.01f) return 0;
        float s = 1;
        // Best between about 60 and 250 regions.
        s *= regions < 60 ? regions / 60f : regions > 250 ? 250f / regions : 1;
        s *= Math.Min(1, colors / 8f);
        s *= valid / (float)regions;
        s /= 1 + gradients * 0.15f;
        s *= wallFraction > 0.18f ? 0.6f : 1;
        return s;
    }

    [GeneratedRegex(@"<(linear|radial)Gradient")]
    private static partial Regex GradientRegex();
}
