using System.Numerics;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.UI;

/// <summary>A rectangle showing a texture region, a render target or a vector shape, tinted, with an optional soft shadow.</summary>
public class Image : Node, IColored
{
    /// <summary>Tint (multiplied into a texture) or fill colour of a shape.</summary>
    public Color Color { get; set; } = Color.white;

    /// <summary>What to show; null draws the <see cref="Shape"/>.</summary>
    public ImageSource? Source { get; set; }

    /// <summary>Shorthand for a source showing a whole texture.</summary>
    public Texture2D? Texture
    {
        get => Source?.Texture;
        set => Source = value == null ? null : ImageSource.Whole(value);
    }

    /// <summary>A render target to show instead of a texture.</summary>
    public RenderTarget? RenderTarget { get; set; }

    /// <summary>Shader material used when drawing the texture or render target.</summary>
    public Material? Material { get; set; }

    /// <summary>Shape drawn when there is no source.</summary>
    public ShapeKind Shape { get; set; }

    /// <summary>Corner radius in canvas units (rounded rectangles, and rounded textures).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Ring width in canvas units.</summary>
    public float RingThickness { get; set; } = 8;

    /// <summary>How <see cref="FillAmount"/> cuts the image.</summary>
    public FillMethod Fill { get; set; }

    /// <summary>Fraction shown, 0 to 1.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Start of a radial fill, degrees clockwise from the top.</summary>
    public float FillOrigin { get; set; }

    /// <summary>Shadow colour; transparent means no shadow.</summary>
    public Color ShadowColor { get; set; } = Color.clear;

    /// <summary>Shadow softness in canvas units.</summary>
    public float ShadowBlur { get; set; } = 12;

    /// <summary>Shadow offset in canvas units (y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 4);

    /// <summary>Nine-slice borders of the source in texels (left, top, right, bottom as seen on screen):
    /// the corners keep their size and the edges and middle stretch. Null draws the source whole.</summary>
    public Padding? Slice { get; set; }

    /// <summary>Canvas units per texel of the slice borders.</summary>
    public float SliceScale { get; set; } = 1f;

    /// <summary>Keeps the source's aspect ratio, fitting inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Keeps the source's aspect ratio, filling the rectangle: the middle of the source is shown, its excess cut off.</summary>
    public bool CoverAspect { get; set; }

    /// <inheritdoc/>
    protected override bool DefaultRaycastTarget => true;

    /// <summary>Extra tint multiplied in while drawing (buttons use it for the pressed look).</summary>
    protected Color DrawTint { get; set; } = Color.white;

    /// <inheritdoc/>
    protected override void OnDraw(IRenderer renderer, float alpha)
    {
        var rect = ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float scale = new Vector2(WorldMatrix.M11, WorldMatrix.M12).Length();
        var c = new Color(Color.r * DrawTint.r, Color.g * DrawTint.g, Color.b * DrawTint.b, Color.a * DrawTint.a * alpha);
        float radius = Shape == ShapeKind.RoundedRectangle ? CornerRadius * scale : 0;
        if (ShadowColor.a > 0)
        {
            var sr = new Rect(rect.X + ShadowOffset.X * scale, rect.Y + ShadowOffset.Y * scale, rect.Width, rect.Height);
            float sradius = Shape == ShapeKind.Circle ? Math.Min(rect.Width, rect.Height) / 2 : radius;
            renderer.DrawShadow(sr, sradius, ShadowBlur * scale, ShadowColor with { a = ShadowColor.a * alpha });
        }
        if (Source is { } src && !src.Texture.IsDestroyed)
        {
            var region = CoverAspect ? CoverRegion(src.Rect, rect) : src.Rect;
            var dest = PreserveAspect ? FitAspect(rect, region.width, region.height) : rect;
            if (Fill == FillMethod.Horizontal && FillAmount < 1)
            {
                float f = Math.Clamp(FillAmount, 0, 1);
                dest = dest with { Width = dest.Width * f };
                region = region with { width = (int)MathF.Round(region.width * f) };
            }
            else if (Fill == FillMethod.Vertical && FillAmount < 1)
            {
                // Vertical fill grows from the bottom edge; the bottom of the region is its row y.
                float f = Math.Clamp(FillAmount, 0, 1);
                dest = dest with { Y = dest.YMax - dest.Height * f, Height = dest.Height * f };
                region = region with { height = (int)MathF.Round(region.height * f) };
            }
            if (region.IsEmpty) return;
            if (Slice is { } slice) DrawSliced(renderer, src.Texture, region, dest, slice, scale * SliceScale, c);
            else renderer.DrawTexture(src.Texture, region, dest, Rotation, c, Material, radius);
            return;
        }
        if (RenderTarget is { IsDestroyed: false } rt)
        {
            renderer.DrawRenderTarget(rt, rect, c, Material);
            return;
        }
        renderer.DrawShape(new ShapeDraw(rect, Shape, c)
        {
            CornerRadius = radius,
            Thickness = RingThickness * scale,
            Fill = Fill,
            FillAmount = Math.Clamp(FillAmount, 0, 1),
            Clockwise = FillClockwise,
            FillOrigin = FillOrigin,
        });
    }

    private void DrawSliced(IRenderer renderer, Texture2D texture, RectInt region, Rect dest, Padding slice, float scale, Color c)
    {
        int l = (int)slice.Left, t = (int)slice.Top, r = (int)slice.Right, b = (int)slice.Bottom;
        // Texture rows grow upwards: the top border is the last rows of the region.
        int[] cx = [region.x, region.x + l, region.xMax - r, region.xMax];
        int[] ry = [region.yMax, region.yMax - t, region.y + b, region.y];
        float[] dx = [dest.X, dest.X + l * scale, dest.XMax - r * scale, dest.XMax];
        float[] dy = [dest.Y, dest.Y + t * scale, dest.YMax - b * scale, dest.YMax];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var src = new RectInt(cx[col], ry[row + 1], cx[col + 1] - cx[col], ry[row] - ry[row + 1]);
                var d = new Rect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (src.IsEmpty || d.Width <= 0 || d.Height <= 0) continue;
                renderer.DrawTexture(texture, src, d, 0, c, Material, 0);
            }
        }
    }

    /// <summary>The middle part of a region with the rectangle's aspect ratio.</summary>
    public static RectInt CoverRegion(RectInt region, Rect r)
    {
        if (region.width <= 0 || region.height <= 0 || r.Width <= 0 || r.Height <= 0) return region;
        float want = r.Width / r.Height;
        if ((float)region.width / region.height > want)
        {
            int w = Math.Max(1, (int)MathF.Round(region.height * want));
            return region with { x = region.x + (region.width - w) / 2, width = w };
        }
        int h = Math.Max(1, (int)MathF.Round(region.width / want));
        return region with { y = region.y + (region.height - h) / 2, height = h };
    }

    private static Rect FitAspect(Rect r, int w, int h)
    {
        if (w <= 0 || h <= 0) return r;
        float s = Math.Min(r.Width / w, r.Height / h);
        float dw = w * s, dh = h * s;
        return new Rect(r.X + (r.Width - dw) / 2, r.Y + (r.Height - dh) / 2, dw, dh);
    }
}
