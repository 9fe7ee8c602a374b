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
    private readonly Stack<Rect> clips = new();

    public RaylibTextures Textures { get; } = new();

    public int DrawCalls { get; private set; }

    public Rect CurrentClip => clips.Count > 0 ? clips.Peek() : new Rect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void BeginFrame()
    {
        clips.Clear();
        DrawCalls = 0;
    }

    public void PushClip(Rect rect)
    {
        var r = CurrentClip.Intersect(rect);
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
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    public void DrawShape(in ShapeDraw s)
    {
        DrawCalls++;
        var c = ToRl(s.Color);
        var b = s.Bounds;
        switch (s.Kind)
        {
            case ShapeKind.Rectangle:
                Raylib.DrawRectangleRec(ToRl(Cut(b, s)), c);
                break;
            case ShapeKind.RoundedRectangle:
                DrawRounded(Cut(b, s), s.CornerRadius, c);
                break;
            case ShapeKind.Circle:
            {
                float r = Math.Min(b.Width, b.Height) / 2;
                if (s.Fill == FillMethod.Radial360 && s.FillAmount < 1)
                {
                    var (a0, a1) = Angles(s);
                    Raylib.DrawCircleSector(b.Center, r, a0, a1, Segments(r), c);
                }
                else Raylib.DrawCircleSector(b.Center, r, 0, 360, Segments(r), c);
                break;
            }
            case ShapeKind.Ring:
            {
                float outer = Math.Min(b.Width, b.Height) / 2;
                float inner = Math.Max(0, outer - s.Thickness);
                var (a0, a1) = s.Fill == FillMethod.Radial360 ? Angles(s) : (0f, 360f);
                if (a0 != a1) Raylib.DrawRing(b.Center, inner, outer, a0, a1, Segments(outer), c);
                break;
            }
        }
    }

    public void DrawShadow(Rect bounds, float cornerRadius, float blur, Graphics.Color color)
    {
        DrawCalls++;
        const int layers = 8;
        for (int i = layers; i >= 1; i--)
        {
            float grow = blur * i / layers;
            // Outer layers are fainter; together they approximate a blurred edge.
            float a = color.a * (1f - (float)(i - 1) / layers) / layers * 2.2f;
            var r = new Rect(bounds.X - grow, bounds.Y - grow, bounds.Width + grow * 2, bounds.Height + grow * 2);
            DrawRounded(r, cornerRadius + grow, ToRl(color with { a = Math.Min(1, a) }));
        }
    }

    private static void DrawRounded(Rect r, float radius, RlColor c)
    {
        float m = Math.Min(r.Width, r.Height);
        if (m <= 0) return;
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(ToRl(r), c);
            return;
        }
        float roundness = Math.Clamp(radius * 2 / m, 0, 1);
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, Segments(radius), c);
    }

    private static Rect Cut(Rect b, ShapeDraw s) => s.Fill switch
    {
        FillMethod.Horizontal => b with { Width = b.Width * s.FillAmount },
        FillMethod.Vertical => new Rect(b.X, b.YMax - b.Height * s.FillAmount, b.Width, b.Height * s.FillAmount),
        _ => b,
    };

    private static (float, float) Angles(in ShapeDraw s)
    {
        // raylib measures from the +x axis, clockwise on screen; our origin is the top.
        float start = -90 + s.FillOrigin;
        float sweep = 360 * s.FillAmount;
        return s.Clockwise ? (start, start + sweep) : (start - sweep, start);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.75f), 12, 96);

    internal static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static RlColor ToRl(Graphics.Color c) =>
        new(Graphics.Color.ToByte(c.r), Graphics.Color.ToByte(c.g), Graphics.Color.ToByte(c.b), Graphics.Color.ToByte(c.a));

    public void DrawTexture(CpuTexture texture, RectInt source, Rect dest, float rotation, Graphics.Color tint, Material? material, float cornerRadius)
    {
        DrawCalls++;
        var gpu = Textures.Ensure(texture);
        // Row 0 of the texture is its bottom: a negative source height draws it upright.
        var src = new Rectangle(source.x, source.y, source.width, -source.height);
        var shader = material != null ? BeginMaterial(material, texture) : (Shader?)null;
        if (cornerRadius > 0.5f && material == null) shader = BeginRounded(dest, cornerRadius);
        if (rotation != 0)
        {
            var d = new Rectangle(dest.X + dest.Width / 2, dest.Y + dest.Height / 2, dest.Width, dest.Height);
            Raylib.DrawTexturePro(gpu.Texture, src, d, new Vector2(dest.Width / 2, dest.Height / 2), rotation, ToRl(tint));
        }
        else Raylib.DrawTexturePro(gpu.Texture, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, ToRl(tint));
        if (shader != null) Raylib.EndShaderMode();
    }

    public void DrawRenderTarget(RenderTarget target, Rect dest, Graphics.Color tint, Material? material)
    {
        DrawCalls++;
        FlushTarget(target);
        var rt = EnsureTarget(target);
        var src = new Rectangle(0, 0, target.Width, -target.Height);
        var shader = material != null ? BeginMaterial(material, null) : (Shader?)null;
        Raylib.DrawTexturePro(rt.Texture, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, ToRl(tint));
        if (shader != null) Raylib.EndShaderMode();
    }
}
