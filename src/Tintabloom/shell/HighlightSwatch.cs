using Tintabloom.Engine.Graphics;

namespace Tintabloom.Shell;

/// <summary>The pictures of the highlight choices: the hatch pattern swatch, made once in code.</summary>
public static class HighlightSwatch
{
    private static Texture2D? pattern;

    /// <summary>A square of soft diagonal stripes, the look of the pattern highlight.</summary>
    public static Texture2D Pattern => pattern is { IsDestroyed: false } p ? p : pattern = MakePattern();

    private static Texture2D MakePattern()
    {
        const int size = 128, period = 20;
        var t = new Texture2D(size, size, FilterMode.Bilinear);
        uint stripe = new Color32(150, 156, 178).Packed, paper = new Color32(238, 240, 246).Packed;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Stripes half a period wide, slanted at 45 degrees.
                int d = (x + y) % period;
                t.SetPixel(x, y, d < period / 2 ? stripe : paper);
            }
        t.Apply();
        return t;
    }
}
