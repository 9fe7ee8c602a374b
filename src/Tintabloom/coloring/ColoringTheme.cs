using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring;

/// <summary>Colours of the coloring screen.</summary>
public static class ColoringTheme
{
    /// <summary>The accent colour of buttons and icons.</summary>
    public static readonly Color Accent = new(0.98f, 0.45f, 0.42f);

    /// <summary>Dark text.</summary>
    public static readonly Color TextDark = new(0.22f, 0.24f, 0.29f);

    /// <summary>Behind the picture.</summary>
    public static readonly Color CanvasBackground = new(0.95f, 0.955f, 0.965f);

    /// <summary>Cards and panels.</summary>
    public static readonly Color Card = Color.white;
}
