/*
 * Builds one running hash of what a frame draws, so that two frames can be compared without
 * reading pixels. ResetSignature starts it afresh in BeginFrame, and the draw and clip methods
 * then add their arguments as they are called, so the order of drawing counts too. Textures,
 * materials, fonts and targets go in by object identity, which means a signature is only
 * comparable within one run of the process.
 */
using System.Runtime.CompilerServices;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.Hosting;

internal sealed partial class RaylibRenderer
{
    /// <summary>
    /// HashCode is a mutable struct: were this field readonly, Add would change a copy and the
    /// signature would stay empty.
    /// </summary>
    private HashCode signature;

    /// <summary>A hash of everything drawn in this frame: two frames with the same signature look the same.</summary>
    public int FrameSignature => signature.ToHashCode();

    private void ResetSignature() => signature = new HashCode();

    private void Sign(Texture2D texture)
    {
        signature.Add(RuntimeHelpers.GetHashCode(texture));
        signature.Add(texture.Version);
        signature.Add(texture.PendingUpload);
    }

    private void Sign(Material? material)
    {
        if (material == null)
        {
            // No material still adds a value, so its place in the sequence is not silently
            // skipped.
            signature.Add(0);
            return;
        }
        signature.Add(RuntimeHelpers.GetHashCode(material));
        signature.Add(material.VariantKey);
        foreach (var (k, v) in material.Floats) signature.Add(HashCode.Combine(k, v));
        foreach (var (k, v) in material.Ints) signature.Add(HashCode.Combine(k, v));
        foreach (var (k, v) in material.Colors) signature.Add(HashCode.Combine(k, v));
        foreach (var (k, t) in material.Textures)
        {
            signature.Add(k);
            Sign(t);
        }
    }

    private void SignGlyphs(FontFace face, float pixelSize, IReadOnlyList<GlyphPlacement> glyphs, float originX, float originY, float scale, Color color)
    {
        // The glyph count goes in ahead of the glyphs, marking where this run ends and the next
        // begins.
        signature.Add(HashCode.Combine(RuntimeHelpers.GetHashCode(face), pixelSize, originX, originY, scale, color, glyphs.Count));
        for (int i = 0; i < glyphs.Count; i++) signature.Add(glyphs[i]);
    }

    private void SignTarget(RenderTarget target, bool flushed)
    {
        signature.Add(RuntimeHelpers.GetHashCode(target));
        // Queued blits change what the target shows: a frame that ran them is a new frame.
        if (flushed) signature.Add(Raylib_cs.Raylib.GetTime());
    }

    private void SignClip(Rect r) => signature.Add(r);
}
