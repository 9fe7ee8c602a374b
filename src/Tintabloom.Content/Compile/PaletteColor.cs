using Tintabloom.Content.Compile.Imaging;

namespace Tintabloom.Content.Compile;

/// <summary>A palette colour with the pixel weight behind it.</summary>
public sealed record PaletteColor(int R, int G, int B, long Weight)
{
    /// <summary>The colour in Lab.</summary>
    public Lab Lab => Lab.FromRgb(R, G, B);
}
