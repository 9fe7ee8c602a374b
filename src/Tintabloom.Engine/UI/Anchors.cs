using System.Numerics;

namespace Tintabloom.Engine.UI;

/// <summary>A pair of anchors (fractions of the parent's rectangle, 0,0 = top left) with common presets.</summary>
public readonly record struct Anchors(Vector2 Min, Vector2 Max)
{
    /// <summary>Fills the parent.</summary>
    public static readonly Anchors Stretch = new(Vector2.Zero, Vector2.One);

    /// <summary>Centre of the parent.</summary>
    public static readonly Anchors Center = At(0.5f, 0.5f);

    /// <summary>Top-left corner.</summary>
    public static readonly Anchors TopLeft = At(0, 0);

    /// <summary>Middle of the top edge.</summary>
    public static readonly Anchors Top = At(0.5f, 0);

    /// <summary>Top-right corner.</summary>
    public static readonly Anchors TopRight = At(1, 0);

    /// <summary>Middle of the left edge.</summary>
    public static readonly Anchors Left = At(0, 0.5f);

    /// <summary>Middle of the right edge.</summary>
    public static readonly Anchors Right = At(1, 0.5f);

    /// <summary>Bottom-left corner.</summary>
    public static readonly Anchors BottomLeft = At(0, 1);

    /// <summary>Middle of the bottom edge.</summary>
    public static readonly Anchors Bottom = At(0.5f, 1);

    /// <summary>Bottom-right corner.</summary>
    public static readonly Anchors BottomRight = At(1, 1);

    /// <summary>The full width of the top edge.</summary>
    public static readonly Anchors TopStretch = new(new Vector2(0, 0), new Vector2(1, 0));

    /// <summary>The full width of the bottom edge.</summary>
    public static readonly Anchors BottomStretch = new(new Vector2(0, 1), new Vector2(1, 1));

    /// <summary>Both anchors at one point of the parent.</summary>
    public static Anchors At(float x, float y) => new(new Vector2(x, y), new Vector2(x, y));
}
