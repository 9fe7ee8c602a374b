/*
 * Converts 8-bit sRGB to Lab and back, so colour differences can be measured as plain distances.
 * FromRgb linearises each channel through a table, mixes the results into XYZ and applies F; ToRgb
 * undoes those steps with FInv and ToByte. Both directions must keep matching constants, or the
 * round trip drifts.
 */
namespace Tintabloom.Content.Compile.Imaging;

/// <summary>A CIE L*a*b* colour (D65), used to compare colours as people see them.</summary>
public readonly record struct Lab(float L, float A, float B)
{
    /// <summary>
    /// Indexed directly by channel value, so FromRgb throws for a channel outside 0 to 255.
    /// </summary>
    private static readonly float[] linear = BuildLinear();

    /// <summary>Converts 8-bit sRGB.</summary>
    public static Lab FromRgb(int r, int g, int b)
    {
        float lr = linear[r], lg = linear[g], lb = linear[b];
        // Dividing by the white point makes white come out at L 100 with A and B near 0.
        float x = (0.4124564f * lr + 0.3575761f * lg + 0.1804375f * lb) / 0.95047f;
        float y = 0.2126729f * lr + 0.7151522f * lg + 0.0721750f * lb;
        float z = (0.0193339f * lr + 0.1191920f * lg + 0.9503041f * lb) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>Converts a packed RGBA pixel (alpha ignored).</summary>
    public static Lab FromPixel(uint p) => FromRgb(RgbaImage.R(p), RgbaImage.G(p), RgbaImage.B(p));

    /// <summary>Converts back to 8-bit sRGB, clamped.</summary>
    public (int r, int g, int b) ToRgb()
    {
        float fy = (L + 16) / 116, fx = fy + A / 500, fz = fy - B / 200;
        float x = FInv(fx) * 0.95047f, y = FInv(fy), z = FInv(fz) * 1.08883f;
        float lr = 3.2404542f * x - 1.5371385f * y - 0.4985314f * z;
        float lg = -0.9692660f * x + 1.8760108f * y + 0.0415560f * z;
        float lb = 0.0556434f * x - 0.2040259f * y + 1.0572252f * z;
        return (ToByte(lr), ToByte(lg), ToByte(lb));
    }

    /// <summary>Euclidean (CIE76) distance.</summary>
    public float DistanceTo(Lab o)
    {
        float dl = L - o.L, da = A - o.A, db = B - o.B;
        return MathF.Sqrt(dl * dl + da * da + db * db);
    }

    /// <summary>Squared distance, for nearest-centre searches.</summary>
    public float Distance2(Lab o)
    {
        float dl = L - o.L, da = A - o.A, db = B - o.B;
        return dl * dl + da * da + db * db;
    }

    /// <summary>
    /// At 0 the straight branch gives 16/116, so black gets L 0; both branches meet near 0.2069,
    /// where FInv switches.
    /// </summary>
    private static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;

    private static float FInv(float t) => t > 0.206893f ? t * t * t : (t - 16f / 116f) / 7.787f;

    private static int ToByte(float lin)
    {
        // Lab can hold colours outside sRGB, whose linear values leave the range 0 to 1.
        lin = Math.Clamp(lin, 0, 1);
        float s = lin <= 0.0031308f ? 12.92f * lin : 1.055f * MathF.Pow(lin, 1 / 2.4f) - 0.055f;
        return (int)MathF.Round(s * 255);
    }

    private static float[] BuildLinear()
    {
        var t = new float[256];
        for (int i = 0; i < 256; i++)
        {
            float c = i / 255f;
            // Entries 0 to 10 take the linear branch: 10/255 is about 0.039, 11/255 about 0.043.
            t[i] = c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }
        return t;
    }
}
