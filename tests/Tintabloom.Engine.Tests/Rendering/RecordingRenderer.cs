/*
 * Serves as a renderer that draws nothing: it stores the source and destination of texture draws
 * in call order and ignores other drawing, so a test can inspect what a UI tree asked for.
 */
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.Tests.Rendering;

/// <summary>Keeps the texture draws it is asked for.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public List<(RectInt Source, Rect Dest)> Textures { get; } = [];

    /// <summary>
    /// Reaches from -1,000,000 to 1,000,000 on both axes, so nothing at ordinary coordinates falls
    /// outside the clip. It stays the same whatever is pushed.
    /// </summary>
    public Rect CurrentClip => new(-1e6f, -1e6f, 2e6f, 2e6f);

    public void PushClip(Rect rect) { }

    public void PopClip() { }

    public void DrawShape(in ShapeDraw shape) { }

    public void DrawShadow(Rect bounds, float cornerRadius, float blur, Color color) { }

    public void DrawTexture(Texture2D texture, RectInt source, Rect dest, float rotation, Color tint, Material? material, float cornerRadius) => Textures.Add((source, dest));

    public void DrawRenderTarget(RenderTarget target, Rect dest, Color tint, Material? material) { }

    public void DrawGlyphs(FontFace font, float pixelSize, IReadOnlyList<GlyphPlacement> glyphs, float originX, float originY, float scale, Color color) { }
}
