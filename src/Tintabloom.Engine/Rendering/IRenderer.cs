using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Engine.Rendering;

/// <summary>The drawing calls the UI tree makes; positions and sizes are window pixels.</summary>
public interface IRenderer
{
    /// <summary>The clip rectangle in force.</summary>
    Rect CurrentClip { get; }

    /// <summary>Restricts drawing to the intersection of the current clip and <paramref name="rect"/>.</summary>
    void PushClip(Rect rect);

    /// <summary>Restores the clip in force before the matching <see cref="PushClip"/>.</summary>
    void PopClip();

    /// <summary>Draws a vector shape.</summary>
    void DrawShape(in ShapeDraw shape);

    /// <summary>Draws a soft shadow around a rounded rectangle.</summary>
    void DrawShadow(Rect bounds, float cornerRadius, float blur, Color color);

    /// <summary>Draws a region of a texture (texture coordinates, row 0 at the bottom) into a rectangle, uploading pending changes first.</summary>
    void DrawTexture(Texture2D texture, RectInt source, Rect dest, float rotation, Color tint, Material? material, float cornerRadius);

    /// <summary>Draws a render target into a rectangle.</summary>
    void DrawRenderTarget(RenderTarget target, Rect dest, Color tint, Material? material);

    /// <summary>Draws glyphs placed in window pixels at a pixel size.</summary>
    void DrawGlyphs(FontFace font, float pixelSize, IReadOnlyList<GlyphPlacement> glyphs, float originX, float originY, float scale, Color color);
}
