using System.Numerics;

namespace Tintabloom.Engine.Graphics;

/// <summary>What a UI image shows: a rectangle of a texture, its pivot (0..1 of the rectangle) and scale.</summary>
public sealed record ImageSource(Texture2D Texture, RectInt Rect, Vector2 Pivot, float PixelsPerUnit)
{
    /// <summary>The whole texture, pivot at the centre, 100 pixels per unit.</summary>
    public static ImageSource Whole(Texture2D texture) =>
        new(texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f);
}
