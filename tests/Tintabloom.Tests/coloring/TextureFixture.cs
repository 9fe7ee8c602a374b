/*
 * Turns channel values into packed pixels and pixel functions into textures, so a test can state a
 * picture as a formula.
 */
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Tests.Coloring;

/// <summary>Small textures built pixel by pixel, and packing of colours for assertions.</summary>
internal static class TextureFixture
{
    /// <summary>
    /// Channels are cast to byte, so callers keep them within 0..255; leaving out alpha gives an
    /// opaque colour.
    /// </summary>
    public static uint P(int r, int g, int b, int a = 255) => new Color32((byte)r, (byte)g, (byte)b, (byte)a).Packed;

    public static Texture2D Filled(int w, int h, uint packed)
    {
        var t = new Texture2D(w, h);
        t.Clear(packed);
        return t;
    }

    public static Texture2D Build(int w, int h, Func<int, int, uint> pixel)
    {
        var t = new Texture2D(w, h);
        // Writes row by row at y * w + x, so pixel(x, 0) fills the first w entries.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.Pixels[y * w + x] = pixel(x, y);
        return t;
    }

    public static Color32 At(Texture2D t, int x, int y) => t.GetPixel(x, y);

    public static Color32 C(uint packed) => Color32.FromPacked(packed);
}
