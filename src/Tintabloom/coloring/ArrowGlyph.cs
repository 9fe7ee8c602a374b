using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using Tintabloom.Engine.UI;

namespace Tintabloom.Coloring;

/// <summary>An arrowhead that can point in any direction: a small texture drawn turned by <see cref="angle"/>.</summary>
public sealed class ArrowGlyph : Node
{
    private const int SIZE = 64, SUPERSAMPLE = 4;

    // Each glyph owns its small texture: one kept across windows would hold the GPU handle of a closed window.
    private Texture2D? texture;

    /// <summary>The arrowhead pointing right, white on clear, made on first use and destroyed with the glyph.</summary>
    public Texture2D Texture => texture is { IsDestroyed: false } t ? t : texture = Make();

    /// <summary>Direction, degrees clockwise on screen from pointing right.</summary>
    public float angle;

    /// <summary>Tint of the arrowhead.</summary>
    public Color color = Color.white;

    /// <inheritdoc/>
    protected override void OnDraw(IRenderer renderer, float alpha)
    {
        var rect = ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        renderer.DrawTexture(Texture, new RectInt(0, 0, SIZE, SIZE), rect, angle, color with { a = color.a * alpha }, null, 0);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        texture?.Destroy();
        texture = null;
    }

    // A notched arrowhead, smoothed by sampling each pixel on a 4 x 4 grid.
    private static Texture2D Make()
    {
        var t = new Texture2D(SIZE, SIZE, FilterMode.Bilinear);
        (float x, float y)[] shape = [(60, 32), (10, 8), (22, 32), (10, 56)];
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < SUPERSAMPLE; sy++)
                    for (int sx = 0; sx < SUPERSAMPLE; sx++)
                        if (Inside(shape, x + (sx + 0.5f) / SUPERSAMPLE, y + (sy + 0.5f) / SUPERSAMPLE)) inside++;
                byte a = (byte)(255 * inside / (SUPERSAMPLE * SUPERSAMPLE));
                t.SetPixel(x, y, new Color32(255, 255, 255, a).Packed);
            }
        t.Apply();
        return t;
    }

    private static bool Inside((float x, float y)[] polygon, float px, float py)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (xi, yi) = polygon[i];
            var (xj, yj) = polygon[j];
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }
}
