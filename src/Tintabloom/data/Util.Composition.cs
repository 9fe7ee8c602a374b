using Tintabloom.Coloring;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Data;

/// <summary>Image composition for files (masks, two-image combines); exact integer maths on the CPU.</summary>
public static partial class Util
{
    /// <summary>
    /// A new size x size texture showing <paramref name="mainTex"/> only where <paramref name="maskTex"/> is
    /// opaque: each input is first resampled to size x size, then out = (main.rgb, main.a * mask.a / 255),
    /// and a pixel whose alpha comes to 0 is transparent black. The material is the live display's; file
    /// output is composed on the CPU and does not read it.
    /// </summary>
    public static Texture2D MaskRegionWithTexture(object? maskRegionWithColorMat, Texture2D mainTex, Texture2D maskTex, int size)
    {
        ArgumentNullException.ThrowIfNull(mainTex);
        ArgumentNullException.ThrowIfNull(maskTex);
        CheckCompositionSize(size);
        var main = BoxResampler.Resize(mainTex, size);
        var mask = BoxResampler.Resize(maskTex, size);
        var result = new Texture2D(size, size);
        var dst = result.Pixels;
        BoxResampler.ForRows(size, size, () => 0, (y, _) =>
        {
            int o = y * size;
            for (int x = o; x < o + size; x++) dst[x] = PixelBlend.Mask(main[x], mask[x]);
        });
        return result;
    }

    /// <summary>
    /// A new size x size texture with <paramref name="forground"/> drawn over <paramref name="background"/>,
    /// both resampled to size x size first. The background stands on <paramref name="defaultColor"/>:
    /// with <paramref name="lerpBackground"/> 0 by source-over (the default shows wherever the background is
    /// not opaque, and nothing changes for a transparent default); with 1 the background's colour is blended
    /// toward the default's by the background's alpha, lerp(default, bg, bg.a), whatever the default's alpha.
    /// The foreground then goes over that by source-over. The material is the live display's; file output is
    /// composed on the CPU and does not read it.
    /// </summary>
    public static Texture2D Combine2Images(object? combineMaterial, Texture2D background, Texture2D forground, Color defaultColor, int lerpBackground, int size)
    {
        ArgumentNullException.ThrowIfNull(background);
        ArgumentNullException.ThrowIfNull(forground);
        CheckCompositionSize(size);
        var bg = BoxResampler.Resize(background, size);
        var fg = BoxResampler.Resize(forground, size);
        uint def = defaultColor.ToColor32().Packed;
        bool lerp = lerpBackground == 1;
        bool noDefault = def == 0 && !lerp;
        var result = new Texture2D(size, size);
        var dst = result.Pixels;
        BoxResampler.ForRows(size, size, () => 0, (y, _) =>
        {
            int o = y * size;
            for (int x = o; x < o + size; x++)
            {
                uint b = bg[x];
                if (!noDefault) b = lerp ? PixelBlend.Lerp(b, def) : PixelBlend.Over(b, def);
                dst[x] = PixelBlend.Over(fg[x], b);
            }
        });
        return result;
    }

    /// <summary>Combines with no default colour (transparent) and no background lerp.</summary>
    public static Texture2D Combine2Images(object? combineMaterial, Texture2D background, Texture2D forground, int size) =>
        Combine2Images(combineMaterial, background, forground, Color.clear, 0, size);

    private static void CheckCompositionSize(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "composition size must be positive");
    }
}
