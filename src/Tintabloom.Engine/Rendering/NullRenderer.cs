using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Engine.Rendering;

/// <summary>The headless host's renderer: draws nothing, counts calls, and consumes pending texture uploads.</summary>
public sealed class NullRenderer : IRenderer
{
    private readonly Stack<Rect> clips = new();

    /// <summary>Draw calls made in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Glyphs drawn in the last frame.</summary>
    public int GlyphsDrawn { get; private set; }

    /// <inheritdoc/>
    public Rect CurrentClip => clips.Count > 0 ? clips.Peek() : new Rect(-1e6f, -1e6f, 2e6f, 2e6f);

    internal void BeginFrame()
    {
        clips.Clear();
        DrawCalls = 0;
        GlyphsDrawn = 0;
    }

    /// <inheritdoc/>
    public void PushClip(Rect rect) => clips.Push(CurrentClip.Intersect(rect));

    /// <inheritdoc/>
    public void PopClip() => clips.TryPop(out _);

    /// <inheritdoc/>
    public void DrawShape(in ShapeDraw shape) => DrawCalls++;

    /// <inheritdoc/>
    public void DrawShadow(Rect bounds, float cornerRadius, float blur, Color color) => DrawCalls++;

    /// <inheritdoc/>
    public void DrawTexture(Texture2D texture, RectInt source, Rect dest, float rotation, Color tint, Material? material, float cornerRadius)
    {
        texture.TakePendingUpload();
        DrawCalls++;
    }

    /// <inheritdoc/>
    public void DrawRenderTarget(RenderTarget target, Rect dest, Color tint, Material? material) => DrawCalls++;

    /// <inheritdoc/>
    public void DrawGlyphs(FontFace font, float pixelSize, IReadOnlyList<GlyphPlacement> glyphs, float originX, float originY, float scale, Color color)
    {
        DrawCalls++;
        GlyphsDrawn += glyphs.Count;
    }
}
