using System.Numerics;
using Raylib_cs;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.Hosting;

internal sealed partial class RaylibRenderer
{
    // Rasterising a size costs a few milliseconds: at most this many new sizes per frame (text being
    // scaled by a tween borrows the nearest loaded size that has its glyphs meanwhile), and at most this
    // many kept per font.
    private const int NEW_SIZES_PER_FRAME = 8;
    private const int SIZES_KEPT = 24;
    private int loadsThisFrame;
    private long frameNumber;

    private static readonly int[] TextCodepoints = BuildTextSet();
    private readonly Dictionary<(FontFace, int), SizedFont> fonts = [];

    // Every codepoint drawn so far in a face: a new size rasterises all of them at once.
    private readonly Dictionary<FontFace, HashSet<int>> known = [];

    // Atlases replaced or evicted during a frame: quads drawn from them earlier in the frame are still
    // queued in the batch, so their textures may only go once the frame has been drawn.
    private readonly List<Texture2D> retired = [];

    public void DrawGlyphs(FontFace face, float pixelSize, IReadOnlyList<GlyphPlacement> glyphs, float originX, float originY, float scale, Graphics.Color color)
    {
        DrawCalls++;
        SignGlyphs(face, pixelSize, glyphs, originX, originY, scale, color);
        int px = Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        var font = FontAt(face, px, glyphs);
        font.LastUsed = frameNumber;
        // At its own size a glyph maps texel to pixel; a borrowed size is scaled.
        float k = font.Size == px ? 1f : pixelSize / font.Size;
        var c = ToRl(color);
        var atlas = font.Atlas;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (!font.Cells.TryGetValue(g.Codepoint, out var cell) || cell.Source.Width <= 0) continue;
            // Whole-pixel positions keep glyphs rasterised at this size sharp.
            float x = MathF.Round(originX + g.X * scale) + cell.Offset.X * k;
            float y = MathF.Round(originY + g.Y * scale) + cell.Offset.Y * k;
            Raylib.DrawTexturePro(atlas, cell.Source, new Rectangle(x, y, cell.Source.Width * k, cell.Source.Height * k), Vector2.Zero, 0, c);
        }
    }

    private SizedFont FontAt(FontFace face, int px, IReadOnlyList<GlyphPlacement> glyphs)
    {
        if (fonts.TryGetValue((face, px), out var loaded) && HasAll(loaded, glyphs)) return loaded;
        var set = KnownSet(face);
        for (int i = 0; i < glyphs.Count; i++) set.Add(glyphs[i].Codepoint);
        if (loaded != null)
        {
            // Growing a size rasterises only the glyphs it lacks; it cannot wait, or they would not be drawn.
            loadsThisFrame++;
            Grow(face, loaded, set);
            return loaded;
        }
        if (loadsThisFrame >= NEW_SIZES_PER_FRAME && Nearest(face, px, glyphs) is { } near) return near;
        loadsThisFrame++;
        Evict(face);
        loaded = new SizedFont(px);
        Grow(face, loaded, set);
        fonts[(face, px)] = loaded;
        return loaded;
    }

    private HashSet<int> KnownSet(FontFace face)
    {
        if (!known.TryGetValue(face, out var set)) known[face] = set = face.IsIconFont ? [] : [.. TextCodepoints];
        return set;
    }

    private static bool HasAll(SizedFont font, IReadOnlyList<GlyphPlacement> glyphs)
    {
        for (int i = 0; i < glyphs.Count; i++)
        {
            if (!font.Cells.ContainsKey(glyphs[i].Codepoint)) return false;
        }
        return true;
    }

    // The loaded size closest to px that can draw every glyph asked for; null when none can.
    private SizedFont? Nearest(FontFace face, int px, IReadOnlyList<GlyphPlacement> glyphs)
    {
        SizedFont? best = null;
        int bestDistance = int.MaxValue;
        foreach (var ((f, size), loaded) in fonts)
        {
            if (f != face || Math.Abs(size - px) >= bestDistance || !HasAll(loaded, glyphs)) continue;
            bestDistance = Math.Abs(size - px);
            best = loaded;
        }
        return best;
    }

    // Drops the least recently used sizes beyond the limit, never one drawn in this frame.
    private void Evict(FontFace face)
    {
        var sizes = fonts.Where(kv => kv.Key.Item1 == face && kv.Value.LastUsed < frameNumber).OrderBy(kv => kv.Value.LastUsed).ToList();
        int count = fonts.Keys.Count(k => k.Item1 == face);
        for (int i = 0; i < sizes.Count && count >= SIZES_KEPT; i++, count--)
        {
            Retire(sizes[i].Value);
            fonts.Remove(sizes[i].Key);
        }
    }

    private void Retire(SizedFont font)
    {
        if (font.Atlas.Id != 0) retired.Add(font.Atlas);
        font.Atlas = default;
    }

    /// <summary>Starts a frame of the font cache's budget and frees the atlases the last frame replaced.</summary>
    public void BeginFontFrame()
    {
        loadsThisFrame = 0;
        frameNumber++;
        foreach (var t in retired) Raylib.UnloadTexture(t);
        retired.Clear();
    }

    private static int[] BuildTextSet()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return [.. list];
    }

    public void UnloadFonts()
    {
        foreach (var f in fonts.Values) Retire(f);
        fonts.Clear();
        foreach (var t in retired) Raylib.UnloadTexture(t);
        retired.Clear();
    }
}
