/*
 * Turns materials into raylib shader state and carries out the clears and blits queued on render
 * targets. ShaderFor compiles each shader and keyword combination once and hands the program to
 * BeginRounded and BeginMaterial, which set its uniforms and leave shader mode on for the draw
 * that follows. FlushTarget makes a target's GPU side through EnsureTarget on first need, then
 * draws its commands in order, ending shader mode after each blit that has a material. A uniform
 * the shader does not have gets location -1 and is skipped.
 */
using Raylib_cs;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Rendering;
using CpuTexture = Tintabloom.Engine.Graphics.Texture2D;
using Material = Tintabloom.Engine.Rendering.Material;

namespace Tintabloom.Engine.Hosting;

internal sealed partial class RaylibRenderer
{
    private sealed class GpuTarget
    {
        public RenderTexture2D Target;
        public Raylib_cs.Texture2D Texture => Target.Texture;
    }

    private readonly Dictionary<string, Shader> shaders = [];

    private Shader BeginRounded(Rect dest, float radius)
    {
        var shader = ShaderFor("rounded", []);
        // The y is counted up from the bottom, as OpenGL counts window pixels: with a render
        // height of 960, a rectangle from Y 100 to YMax 300 gets 660.
        Set(shader, "rectMin", new System.Numerics.Vector2(dest.X, Raylib.GetRenderHeight() - dest.YMax));
        Set(shader, "rectSize", new System.Numerics.Vector2(dest.Width, dest.Height));
        SetF(shader, "radius", radius);
        Raylib.BeginShaderMode(shader);
        return shader;
    }

    private unsafe Shader BeginMaterial(Material m, CpuTexture? main)
    {
        var shader = ShaderFor(m.Shader, m.Keywords);
        foreach (var (name, v) in m.Floats) SetF(shader, name, v);
        foreach (var (name, v) in m.Ints)
        {
            int loc = Raylib.GetShaderLocation(shader, name);
            int value = v;
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, &value, ShaderUniformDataType.Int);
        }
        foreach (var (name, c) in m.Colors)
        {
            int loc = Raylib.GetShaderLocation(shader, name);
            var value = new System.Numerics.Vector4(c.r, c.g, c.b, c.a);
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, &value, ShaderUniformDataType.Vec4);
        }
        Raylib.BeginShaderMode(shader);
        // Switching shaders draws raylib's pending batch, which also drops the extra textures set
        // for it, so these are set only after BeginShaderMode.
        foreach (var (name, t) in m.Textures)
        {
            // The main texture reaches the shader through the draw call itself.
            if (t == main || t.IsDestroyed) continue;
            int loc = Raylib.GetShaderLocation(shader, name);
            if (loc >= 0) Raylib.SetShaderValueTexture(shader, loc, Textures.Ensure(t).Texture);
        }
        return shader;
    }

    private unsafe void Set(Shader s, string name, System.Numerics.Vector2 v)
    {
        int loc = Raylib.GetShaderLocation(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2);
    }

    private unsafe void SetF(Shader s, string name, float v)
    {
        int loc = Raylib.GetShaderLocation(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
    }

    /// <summary>Loads NAME.fs (and NAME.vs when present) with each keyword as a #define after the version line.</summary>
    private Shader ShaderFor(string name, IReadOnlyCollection<string> keywords)
    {
        // Keywords join in the order given, so the same set in another order is compiled and
        // cached as a separate program.
        string key = keywords.Count == 0 ? name : name + "|" + string.Join(",", keywords);
        if (shaders.TryGetValue(key, out var s)) return s;
        var fsPath = Assets.Require($"shaders/{name}.fs");
        var vsPath = Assets.PathOf($"shaders/{name}.vs");
        string? vs = File.Exists(vsPath) ? Inject(File.ReadAllText(vsPath), keywords) : null;
        string fs = Inject(File.ReadAllText(fsPath), keywords);
        // A null vertex source makes raylib use its default vertex shader.
        s = Raylib.LoadShaderFromMemory(vs!, fs);
        // On failure raylib can hand back its default shader, which would draw without the
        // material's effect, so that id counts as an error too. Nothing is cached then.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) throw new InvalidDataException($"shader {fsPath} failed to compile");
        shaders[key] = s;
        return s;
    }

    private static string Inject(string source, IReadOnlyCollection<string> keywords)
    {
        if (keywords.Count == 0) return source;
        var defines = string.Concat(keywords.Select(k => $"#define {k}\n"));
        int nl = source.IndexOf('\n');
        // GLSL wants the version line ahead of the defines: "#version 330" with keyword A becomes
        // "#version 330", "#define A", then the rest.
        return source.TrimStart().StartsWith("#version") && nl >= 0 ? source[..(nl + 1)] + defines + source[(nl + 1)..] : defines + source;
    }

    private GpuTarget EnsureTarget(RenderTarget target)
    {
        if (target.NativeHandle is not GpuTarget gpu)
        {
            gpu = new GpuTarget { Target = Raylib.LoadRenderTexture(target.Width, target.Height) };
            target.NativeHandle = gpu;
            target.Destroyed += t =>
            {
                // Closing the window takes the GL context with it, so after that only the handle
                // is cleared.
                if (t.NativeHandle is GpuTarget g && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(g.Target);
                t.NativeHandle = null;
            };
        }
        return gpu;
    }

    /// <summary>Runs the queued clears and blits of a render target (outside the frame's drawing); false when none were queued.</summary>
    public bool FlushTarget(RenderTarget target)
    {
        var cmds = target.TakePending();
        if (cmds.Count == 0) return false;
        var gpu = EnsureTarget(target);
        Raylib.BeginTextureMode(gpu.Target);
        foreach (var c in cmds)
        {
            // One command may hold both a clear and a source; the clear runs first so that the
            // blit lands on top.
            if (c.Clear is { } clear) Raylib.ClearBackground(ToRl(clear));
            if (c.Source is { IsDestroyed: false } src)
            {
                var tex = Textures.Ensure(src);
                var shader = c.Material != null ? BeginMaterial(c.Material, src) : (Shader?)null;
                // Texture mode draws with y down, so the last memory row is on top: flip to keep row 0 as row 0.
                Raylib.DrawTexturePro(tex.Texture, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, target.Width, target.Height), default, 0, Raylib_cs.Color.White);
                // Uniforms are written straight to the cached program, while quads wait in the
                // batch. Ending shader mode draws this quad before a later blit with the same
                // shader changes the values.
                if (shader != null) Raylib.EndShaderMode();
            }
        }
        Raylib.EndTextureMode();
        return true;
    }
}
