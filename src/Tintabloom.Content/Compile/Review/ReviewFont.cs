using SkiaSharp;

namespace Tintabloom.Content.Compile.Review;

/// <summary>A typeface for review images: Skia's default has no glyphs without fontconfig, so load a file.</summary>
public static class ReviewFont
{
    private static readonly Lazy<SKTypeface> typeface = new(Load);

    /// <summary>The review typeface (Quicksand Bold when installed, else DejaVu Sans, else Skia's default).</summary>
    public static SKTypeface Typeface => typeface.Value;

    private static SKTypeface Load()
    {
        foreach (var path in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quicksand-Bold.ttf"),
            "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        })
        {
            if (File.Exists(path) && SKTypeface.FromFile(path) is { } t) return t;
        }
        return SKTypeface.Default;
    }
}
