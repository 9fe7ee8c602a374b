using Tintabloom.Engine.Graphics;

namespace Tintabloom.Engine.UI;

/// <summary>A region of a texture to show in an image (texture coordinates, row 0 at the bottom).</summary>
public sealed record ImageSource(Texture2D Texture, RectInt Region)
{
    /// <summary>The whole texture.</summary>
    public static ImageSource Whole(Texture2D texture) => new(texture, new RectInt(0, 0, texture.Width, texture.Height));
}
