using System.Numerics;
using Raylib_cs;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.Hosting;

internal sealed partial class RaylibRenderer
{
    private sealed class LoadedFont
    {
        public Font Font;
        public HashSet<int> Codepoints = [];
        public long LastUsed;
    }

    // Rasterising a size costs a few milliseconds: at most this many new sizes per frame (text being
    // scaled by a tween borrows the nearest loaded size meanwhile), and at most this many kept per font.
    private const int NEW_SIZES_PER_FRAME = 8;
    private const int SIZES_KEPT = 24;
    private int loadsThisFrame;
    private long frameNumber;

    private static readonly int[] TextCodepoints = BuildTextSet();
    private readonly Dictionary<(FontFace, int), LoadedFont> fonts = [];
    private readonly Dictionary<FontFace, HashSet<int>> iconSets = [];

    public void DrawGlyphs(FontFace face, float pixelSize, IReadOnlyList<GlyphPlacement> glyphs, float originX, float originY, float scale, Graphics.Color color)
    {
        DrawCalls++;
        int px = Math.Clamp((int)MathF.Round(pixelSize), 1, 512);
        var font = FontAt(face, px, glyphs);
        font.LastUsed = frameNumber;
        float drawSize = font.Font.BaseSize == px ? px : pixelSize;
        var c = ToRl(color);
        foreach (var g in glyphs)
        {
            // Whole-pixel positions keep glyphs rasterised at this size sharp.
            var pos = new Vector2(MathF.Round(originX + g.X * scale), MathF.Round(originY + g.Y * scale));
            Raylib.DrawTextCodepoint(font.Font, g.Codepoint, pos, drawSize, c);
        }
    }

    private LoadedFont FontAt(FontFace face, int px, IReadOnlyList<GlyphPlacement> glyphs)
    {
        fonts.TryGetValue((face, px), out var loaded);
        HashSet<int>? wanted = null;
        if (face.IsIconFont)
        {
            if (!iconSets.TryGetValue(face, out wanted)) iconSets[face] = wanted = [];
            foreach (var g in glyphs) wanted.Add(g.Codepoint);
            if (loaded != null && wanted.IsSubsetOf(loaded.Codepoints)) return loaded;
        }
        else if (loaded != null) return loaded;

        if (loaded == null && loadsThisFrame >= NEW_SIZES_PER_FRAME && Nearest(face, px) is { } near) return near;
        loadsThisFrame++;
        if (loaded != null) Raylib.UnloadFont(loaded.Font);
        else Evict(face);
        var cps = face.IsIconFont ? [.. wanted!] : TextCodepoints;
        var font = Raylib.LoadFontEx(face.Path, px, cps, cps.Length);
        if (font.Texture.Id == 0) throw new InvalidDataException($"font file {face.Path} could not be loaded");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded = new LoadedFont { Font = font, Codepoints = [.. cps] };
        fonts[(face, px)] = loaded;
        return loaded;
    }

    private LoadedFont? Nearest(FontFace face, int px)
    {
        LoadedFont? best = null;
        int bestDistance = int.MaxValue;
        foreach (var ((f, size), loaded) in fonts)
        {
            if (f != face || Math.Abs(size - px) >= bestDistance) continue;
            bestDistance = Math.Abs(size - px);
            best = loaded;
        }
        return best;
    }

    private void Evict(FontFace face)
    {
        var sizes = fonts.Where(kv => kv.Key.Item1 == face).OrderBy(kv => kv.Value.LastUsed).ToList();
        for (int i = 0; i <= sizes.Count - SIZES_KEPT; i++)
        {
            Raylib.UnloadFont(sizes[i].Value.Font);
            fonts.Remove(sizes[i].Key);
        }
    }

    /// <summary>Starts a frame of the font cache's budget.</summary>
    public void BeginFontFrame()
    {
        loadsThisFrame = 0;
        frameNumber++;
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
        foreach (var f in fonts.Values) Raylib.UnloadFont(f.Font);
        fonts.Clear();
    }
}
