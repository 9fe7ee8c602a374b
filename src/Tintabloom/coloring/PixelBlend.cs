using System.Runtime.CompilerServices;

namespace Tintabloom.Coloring;

/// <summary>
/// Integer blends of packed straight-alpha RGBA pixels (R in the low byte). Every result is rounded to the
/// nearest byte, so the same inputs give the same file on every machine.
/// </summary>
internal static class PixelBlend
{
    /// <summary>The source's colour with its alpha scaled by the mask's alpha; fully transparent becomes 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Mask(uint main, uint mask)
    {
        uint a = Div255((main >> 24) * (mask >> 24));
        return a == 0 ? 0u : (main & 0x00FFFFFFu) | (a << 24);
    }

    /// <summary>Source-over: <paramref name="top"/> drawn over <paramref name="bottom"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Over(uint top, uint bottom)
    {
        uint ta = top >> 24;
        if (ta == 255) return top;
        if (ta == 0) return bottom;
        uint ba = bottom >> 24;
        if (ba == 0) return top;
        // Weights in units of 1/255^2: the top keeps ta*255, the bottom shows through with ba*(255-ta).
        uint wt = ta * 255, wb = ba * (255 - ta), w = wt + wb;
        uint r = Weighted(top, bottom, 0, wt, wb, w);
        uint g = Weighted(top, bottom, 8, wt, wb, w);
        uint b = Weighted(top, bottom, 16, wt, wb, w);
        uint a = (w + 127) / 255;
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    /// <summary>
    /// The background faded toward the default colour by its own alpha: colour = lerp(default, bg, bg.a),
    /// alpha as source-over; unlike <see cref="Over"/> the default's colour counts even where it is transparent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Lerp(uint background, uint defaultColor)
    {
        uint ba = background >> 24, da = defaultColor >> 24, ia = 255 - ba;
        uint r = Div255((background & 0xFF) * ba + (defaultColor & 0xFF) * ia);
        uint g = Div255(((background >> 8) & 0xFF) * ba + ((defaultColor >> 8) & 0xFF) * ia);
        uint b = Div255(((background >> 16) & 0xFF) * ba + ((defaultColor >> 16) & 0xFF) * ia);
        uint a = Div255(ba * 255 + da * ia);
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    /// <summary>x / 255 rounded half up, exact for every product of two bytes (and sums of two).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Div255(uint x) => (x + 127) / 255;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Weighted(uint top, uint bottom, int shift, uint wt, uint wb, uint w)
    {
        uint num = ((top >> shift) & 0xFF) * wt + ((bottom >> shift) & 0xFF) * wb;
        return (num * 2 + w) / (w * 2);
    }
}
