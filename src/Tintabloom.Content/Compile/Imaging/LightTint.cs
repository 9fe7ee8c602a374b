namespace Tintabloom.Content.Compile.Imaging;

/// <summary>
/// Paper-white areas of a drawing get a light colour of their own, so a finished picture never looks like
/// unpainted paper: a pale shade of the picture's main hue.
/// </summary>
public static class LightTint
{
    /// <summary>Lightness at or above which a colour of low chroma counts as white.</summary>
    public const float WHITE_L = 90f;

    /// <summary>Chroma at or below which a light colour counts as white.</summary>
    public const float WHITE_CHROMA = 8f;

    /// <summary>True for white and near-white (paper) colours.</summary>
    public static bool IsNearWhite(Lab c) => c.L >= WHITE_L && Chroma(c) <= WHITE_CHROMA;

    /// <summary>Chroma (distance from the grey axis) of a Lab colour.</summary>
    public static float Chroma(Lab c) => MathF.Sqrt(c.A * c.A + c.B * c.B);

    /// <summary>
    /// The tint for a picture whose colours (with pixel weights) are given: the hue of the most used clearly
    /// coloured colour, light (L* 82, chroma 18); a cool grey-blue when nothing is coloured.
    /// </summary>
    public static (int r, int g, int b) For(IEnumerable<(Lab color, long weight)> colors)
    {
        Lab? best = null;
        long bestWeight = -1;
        foreach (var (c, w) in colors)
            if (Chroma(c) >= 20 && w > bestWeight) { best = c; bestWeight = w; }
        float a = -5, b = -14;
        if (best is { } h)
        {
            float ch = Chroma(h);
            a = h.A / ch * 18;
            b = h.B / ch * 18;
        }
        return new Lab(82, a, b).ToRgb();
    }
}
