/*
 * Turns shapes, shadows, textures and render targets into raylib calls, in the order the caller
 * issues them. BeginFrame has to come before a frame's drawing, as it clears the clips, the draw
 * count and the signature that the other methods build up. Draw methods count and sign themselves
 * before any raylib work, so a shape that turns out to be empty is counted as well. Plain
 * rectangles go straight to raylib, while round, rounded and radially filled shapes and shadows
 * share the shader set up in DrawSdf.
 */
using System.Numerics;
using Raylib_cs;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;
using CpuTexture = Tintabloom.Engine.Graphics.Texture2D;
using Material = Tintabloom.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Tintabloom.Engine.Hosting;

/// <summary>The window host's renderer: the only place the UI tree's drawing turns into raylib calls.</summary>
internal sealed partial class RaylibRenderer : IRenderer
{
    /// <summary>
    /// Each entry is already intersected with the one below it, so the top alone is the clip in
    /// force.
    /// </summary>
    private readonly Stack<Rect> clips = new();

    public RaylibTextures Textures { get; } = new();

    public int DrawCalls { get; private set; }

    public int CurrentClipDepth => clips.Count;

    public Rect CurrentClip => clips.Count > 0 ? clips.Peek() : new Rect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void BeginFrame()
    {
        // A frame that failed while clipping must not leave the next one clipped.
        if (clips.Count > 0) Raylib.EndScissorMode();
        clips.Clear();
        DrawCalls = 0;
        ResetSignature();
        // Unloads the atlases retired during the last frame, so that frame's queued quads must
        // have been drawn by now.
        BeginFontFrame();
    }

    public void PushClip(Rect rect)
    {
        var r = CurrentClip.Intersect(rect);
        SignClip(r);
        clips.Push(r);
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count == 0) Raylib.EndScissorMode();
        else
        {
            var r = clips.Peek();
            // raylib holds a single scissor rectangle, not a stack, so the outer clip must be set
            // again here.
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    public void DrawShape(in ShapeDraw s)
    {
        DrawCalls++;
        signature.Add(s);
        var b = s.Bounds;
        // A radially filled rectangle cannot be drawn as a smaller rectangle, so it goes on to the
        // shader with radius 0.
        if (s.Kind == ShapeKind.Rectangle && s.Fill != FillMethod.Radial360)
        {
            Raylib.DrawRectangleRec(ToRl(Cut(b, s)), ToRl(s.Color));
            return;
        }
        float radius = s.Kind switch
        {
            ShapeKind.RoundedRectangle => s.CornerRadius,
            ShapeKind.Circle or ShapeKind.Ring => Math.Min(b.Width, b.Height) / 2,
            _ => 0,
        };
        if (s.Kind is ShapeKind.Circle or ShapeKind.Ring)
        {
            float side = Math.Min(b.Width, b.Height);
            // Circles and rings use the largest centred square: bounds of 100 x 60 at the origin
            // give x 20 to 80 and radius 30. Cut is not applied to them.
            b = new Rect(b.Center.X - side / 2, b.Center.Y - side / 2, side, side);
        }
        else b = Cut(b, s);
        if (s.Fill == FillMethod.Radial360 && s.FillAmount <= 0) return;
        // Without a radial fill the sweep is 7 radians, more than the full turn of about 6.28 that
        // is the most Arc returns.
        var arc = s.Fill == FillMethod.Radial360 ? Arc(s) : new Vector2(0, 7f);
        DrawSdf(b, b, radius, 0, s.Kind == ShapeKind.Ring ? s.Thickness : 0, arc, s.Color);
    }

    public void DrawShadow(Rect bounds, float cornerRadius, float blur, Graphics.Color color)
    {
        DrawCalls++;
        signature.Add(HashCode.Combine(bounds, cornerRadius, blur, color));
        // The quad grows by the blur on each side, while the shader still gets the true bounds:
        // 100 x 40 with blur 8 is drawn on 116 x 56.
        var quad = new Rect(bounds.X - blur, bounds.Y - blur, bounds.Width + blur * 2, bounds.Height + blur * 2);
        DrawSdf(quad, bounds, cornerRadius, Math.Max(0.5f, blur), 0, new Vector2(0, 7f), color);
    }

    private void DrawSdf(Rect quad, Rect shape, float radius, float blur, float thickness, Vector2 arc, Graphics.Color color)
    {
        var shader = ShaderFor("shape", []);
        float flipY = Raylib.GetRenderHeight();
        // Uniforms apply to the whole batch: draw what is queued before changing them.
        Rlgl.DrawRenderBatchActive();
        // GL counts window rows from the bottom, so the lower edge becomes the minimum: Y 10 and
        // height 20 in a 600 high window give 570.
        Set(shader, "rectMin", new Vector2(shape.X, flipY - shape.YMax));
        Set(shader, "rectSize", new Vector2(shape.Width, shape.Height));
        SetF(shader, "radius", radius);
        SetF(shader, "blur", blur);
        SetF(shader, "thickness", thickness);
        Set(shader, "arc", arc);
        Raylib.BeginShaderMode(shader);
        // Widened to whole pixels with a margin so that fractional edges are not cut off: X 10.4
        // and width 20 cover 9 to 31.
        Raylib.DrawRectangleRec(new Rectangle(MathF.Floor(quad.X) - 1, MathF.Floor(quad.Y) - 1, MathF.Ceiling(quad.Width) + 2, MathF.Ceiling(quad.Height) + 2), ToRl(color));
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Start and sweep in radians. The sweep is never negative: an anticlockwise fill moves the
    /// start back instead. With origin 90 and amount 0.25, clockwise gives (1.57, 1.57) and
    /// anticlockwise (0, 1.57).
    /// </summary>
    private static Vector2 Arc(in ShapeDraw s)
    {
        float sweep = MathF.PI * 2 * Math.Clamp(s.FillAmount, 0, 1);
        float start = s.FillOrigin * MathF.PI / 180f;
        return s.Clockwise ? new Vector2(start, sweep) : new Vector2(start - sweep, sweep);
    }

    /// <summary>
    /// A horizontal fill keeps the left part and a vertical one the bottom: with Y growing
    /// downwards, height 100 at Y 0 and amount 0.3 leave Y 70, height 30.
    /// </summary>
    private static Rect Cut(Rect b, ShapeDraw s) => s.Fill switch
    {
        FillMethod.Horizontal => b with { Width = b.Width * s.FillAmount },
        FillMethod.Vertical => new Rect(b.X, b.YMax - b.Height * s.FillAmount, b.Width, b.Height * s.FillAmount),
        _ => b,
    };

    internal static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static RlColor ToRl(Graphics.Color c) =>
        new(Graphics.Color.ToByte(c.r), Graphics.Color.ToByte(c.g), Graphics.Color.ToByte(c.b), Graphics.Color.ToByte(c.a));

    public void DrawTexture(CpuTexture texture, RectInt source, Rect dest, float rotation, Graphics.Color tint, Material? material, float cornerRadius)
    {
        DrawCalls++;
        // Signed before Ensure, which takes the pending upload that the signature reads.
        Sign(texture);
        Sign(material);
        signature.Add(HashCode.Combine(source, dest, rotation, tint, cornerRadius));
        var gpu = Textures.Ensure(texture);
        // Row 0 of the texture is its bottom: a negative source height draws it upright.
        var src = new Rectangle(source.x, source.y, source.width, -source.height);
        var shader = material != null ? BeginMaterial(material, texture) : (Shader?)null;
        // A material brings its own shader, so the corner radius only takes effect without one.
        if (cornerRadius > 0.5f && material == null) shader = BeginRounded(dest, cornerRadius);
        if (rotation != 0)
        {
            // raylib places the origin point at the rectangle's X and Y, so turning about the
            // centre needs both moved by half the size: dest (10, 20, 40, 60) becomes position
            // (30, 50) with origin (20, 30).
            var d = new Rectangle(dest.X + dest.Width / 2, dest.Y + dest.Height / 2, dest.Width, dest.Height);
            Raylib.DrawTexturePro(gpu.Texture, src, d, new Vector2(dest.Width / 2, dest.Height / 2), rotation, ToRl(tint));
        }
        else Raylib.DrawTexturePro(gpu.Texture, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, ToRl(tint));
        if (shader != null) Raylib.EndShaderMode();
    }

    public void DrawRenderTarget(RenderTarget target, Rect dest, Graphics.Color tint, Material? material)
    {
        DrawCalls++;
        // The flush runs first, as an argument, so queued blits are in the target before it is
        // signed and drawn.
        SignTarget(target, FlushTarget(target));
        Sign(material);
        signature.Add(HashCode.Combine(dest, tint));
        var rt = EnsureTarget(target);
        var src = new Rectangle(0, 0, target.Width, -target.Height);
        var shader = material != null ? BeginMaterial(material, null) : (Shader?)null;
        Raylib.DrawTexturePro(rt.Texture, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, ToRl(tint));
        if (shader != null) Raylib.EndShaderMode();
    }
}
