using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Coloring;

/// <summary>
/// The line art as the coloring screen draws it: <see cref="Shown"/> (half size, premultiplied, mip-mapped) for
/// shrunk views and <see cref="Field"/> (full-size distance field) for enlarged ones, through the line-art shader.
/// Both are only drawn, so their pixels go once they are on the GPU.
/// </summary>
public sealed class LineArtLayer(Texture2D shown, Texture2D field)
{
    /// <summary>Shader of the layer (assets/shaders/line_art.fs).</summary>
    public const string SHADER = "line_art";

    /// <summary>The half-size copy, the layer's own texture.</summary>
    public Texture2D Shown { get; } = shown;

    /// <summary>The distance field, bound as "_FieldTex".</summary>
    public Texture2D Field { get; } = field;

    /// <summary>Builds both from decoded line art (safe on a worker thread); the line art itself is destroyed.</summary>
    public static LineArtLayer From(Texture2D art)
    {
        try
        {
            var field = LineArtField.Build(art.Pixels, art.Width, art.Height);
            var half = LineArtField.HalfSize(art.Pixels, art.Width, art.Height, out int hw, out int hh);
            var shown = new Texture2D(1, 1, FilterMode.Trilinear, mipChain: true) { KeepCpuCopy = false };
            shown.Reinitialize(hw, hh, half);
            var f = OpaqueInk(field) is { } distances ? Texture2D.FromGray(art.Width, art.Height, distances) : Texture2D.FromGrayAlpha(art.Width, art.Height, field);
            f.KeepCpuCopy = false;
            return new LineArtLayer(shown, f);
        }
        finally
        {
            art.Destroy();
        }
    }

    // Grey of the field a quarter texel outside an outline: further out a stroke shows a few percent at most, so
    // there its opacity makes no visible difference.
    private const int NEAR_OUTLINE = 112;

    // Opacity that counts as opaque (the difference is under 2 %).
    private const int OPAQUE = 250;

    /// <summary>
    /// The distances alone when all the ink that can show is opaque, as most line art is: a one-channel field reads
    /// as opacity 1 everywhere, which is the same there, at half the memory. Null otherwise.
    /// </summary>
    public static byte[]? OpaqueInk(byte[] field)
    {
        for (int i = 0; i < field.Length; i += 2)
            if (field[i] > NEAR_OUTLINE && field[i + 1] < OPAQUE) return null;
        var distances = new byte[field.Length / 2];
        for (int i = 0; i < distances.Length; i++) distances[i] = field[i * 2];
        return distances;
    }

    /// <summary>A material that draws the layer.</summary>
    public Material CreateMaterial()
    {
        var m = new Material(SHADER);
        m.SetTexture("_FieldTex", Field);
        return m;
    }

    /// <summary>Frees both textures.</summary>
    public void Destroy()
    {
        Shown.Destroy();
        Field.Destroy();
    }
}
