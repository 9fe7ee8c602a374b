using Tintabloom.Content.Compile.Imaging;
using Tintabloom.Content.Compile.Procedural;

namespace Tintabloom.Content.Compile.Review;

/// <summary>How much of a finished picture is in the colour its title names ("Ruby Glass" should be red).</summary>
public static class TitleColour
{
    /// <summary>Pixels at least this colourful (largest minus smallest channel) count; paper, ink, greys and pale tints do not.</summary>
    public const int MIN_CHROMA = 50;

    /// <summary>A pixel is of the named colour when its hue lies within this many degrees of the word's.</summary>
    public const float HUE_RANGE = 30;

    /// <summary>Share of the colourful pixels of <paramref name="finished"/> whose hue is near <paramref name="hue"/> (HSL degrees); 0 when none is colourful.</summary>
    public static float Share(uint[] finished, float hue)
    {
        long colourful = 0, named = 0;
        uint last = 0;
        int lastKind = 0;
        for (int i = 0; i < finished.Length; i++)
        {
            uint p = finished[i];
            if (p != last || i == 0)
            {
                last = p;
                lastKind = Hue(p) is float h ? (TitleHints.HueDistance(h, hue) <= HUE_RANGE ? 2 : 1) : 0;
            }
            if (lastKind > 0) colourful++;
            if (lastKind == 2) named++;
        }
        return colourful == 0 ? 0 : named / (float)colourful;
    }

    /// <summary>The HSL hue of a colourful pixel, or null for greys, paper and ink.</summary>
    public static float? Hue(uint pixel)
    {
        int r = RgbaImage.R(pixel), g = RgbaImage.G(pixel), b = RgbaImage.B(pixel);
        int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), c = max - min;
        if (c < MIN_CHROMA) return null;
        float h = max == r ? (g - b) / (float)c : max == g ? 2 + (b - r) / (float)c : 4 + (r - g) / (float)c;
        return (h * 60 + 360) % 360;
    }
}
