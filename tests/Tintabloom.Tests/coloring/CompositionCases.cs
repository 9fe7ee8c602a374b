/*
 * Holds the expected results that CompositionTests feeds to the combine and mask functions, one
 * row per blending rule. Pixels are packed integers made by P, whose optional fourth argument is
 * alpha, and 0u is an empty pixel.
 */
namespace Tintabloom.Tests.Coloring;

using static TextureFixture;

/// <summary>Per-pixel cases of the two-image combine: background, foreground, default colour, lerp flag, expected.</summary>
public static class CompositionCases
{
    /// <summary>
    /// In "half over half" the alpha is 128 + 128 * 127 / 255 = 191.75, so 192, and the red share
    /// is 128 / 191.75 of 255, so 170. The lerp flag matters for a half background over an empty
    /// default: with 0 its blue stays 255, with 1 it drops to 255 * 128 / 255 = 128, while alpha
    /// stays 128 in both.
    /// </summary>
    public static TheoryData<string, uint, uint, uint, int, uint> Combine => new()
    {
        { "opaque foreground wins", P(0, 0, 255), P(10, 20, 30), P(255, 255, 255), 0, P(10, 20, 30) },
        { "transparent foreground shows background", P(0, 0, 255), P(10, 20, 30, 0), P(255, 255, 255), 0, P(0, 0, 255) },
        { "empty background takes the default", P(9, 9, 9, 0), P(10, 20, 30, 0), P(255, 255, 255), 0, P(255, 255, 255) },
        { "empty background, no default, stays empty", P(0, 0, 0, 0), P(0, 0, 0, 0), 0u, 0, 0u },
        { "half red over opaque blue", P(0, 0, 255), P(255, 0, 0, 128), 0u, 0, P(128, 0, 127) },
        { "half background over white default", P(0, 0, 255, 128), P(0, 0, 0, 0), P(255, 255, 255), 0, P(127, 127, 255) },
        { "half background, no default, kept as is", P(0, 0, 255, 128), P(0, 0, 0, 0), 0u, 0, P(0, 0, 255, 128) },
        { "half over half", P(0, 0, 255, 128), P(255, 0, 0, 128), 0u, 0, P(170, 0, 85, 192) },
        { "half foreground on empty background keeps its alpha", P(0, 0, 0, 0), P(0, 0, 0, 128), 0u, 0, P(0, 0, 0, 128) },
        { "lerp toward a transparent default darkens", P(0, 0, 255, 128), P(0, 0, 0, 0), 0u, 1, P(0, 0, 128, 128) },
        { "lerp toward opaque white equals over", P(0, 0, 255, 128), P(0, 0, 0, 0), P(255, 255, 255), 1, P(127, 127, 255) },
        { "lerp keeps an opaque background", P(1, 2, 3), P(0, 0, 0, 0), P(255, 255, 255), 1, P(1, 2, 3) },
    };

    /// <summary>
    /// Only the mask's alpha varies: 128 * 128 / 255 = 64.25 gives 64. When the product rounds to
    /// 0, as 1 * 1 / 255 does, the colour is cleared too and the result is 0u.
    /// </summary>
    public static TheoryData<uint, uint, uint> Mask => new()
    {
        { P(200, 100, 50), P(0, 0, 0, 255), P(200, 100, 50) },
        { P(200, 100, 50), P(0, 0, 0, 0), 0u },
        { P(200, 100, 50), P(0, 0, 0, 128), P(200, 100, 50, 128) },
        { P(200, 100, 50, 128), P(0, 0, 0, 128), P(200, 100, 50, 64) },
        { P(200, 100, 50, 0), P(0, 0, 0, 255), 0u },
        { P(200, 100, 50, 1), P(0, 0, 0, 1), 0u },
    };
}
