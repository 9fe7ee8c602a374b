using System.Numerics;
using Raylib_cs;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.Engine.Hosting;

internal sealed partial class RaylibRenderer
{
    // Empty texels round every glyph, so that a scaled (bilinear) glyph fades at its edges without reaching a neighbour.
    private const int GLYPH_PADDING = 4;

    private readonly Dictionary<FontFace, byte[]> fontFiles = [];

    /// <summary>One face rasterised at one pixel size: the glyph bitmaps and the atlas built from them.</summary>
    private sealed class SizedFont(int size)
    {
        public int Size { get; } = size;

        public Texture2D Atlas;

        public long LastUsed;

        public Dictionary<int, GlyphCell> Cells { get; } = [];

        // Kept so that adding a glyph rasterises only that glyph.
        public Dictionary<int, GlyphRaster> Rasters { get; } = [];
    }

    /// <summary>Where a glyph is in the atlas (padding included) and where its top-left goes from the pen position.</summary>
    private readonly record struct GlyphCell(Rectangle Source, Vector2 Offset);

    private sealed record GlyphRaster(byte[] Pixels, int Width, int Height, int OffsetX, int OffsetY);

    // Rasterises what the size lacks of the wanted codepoints and rebuilds its atlas with every glyph in it.
    // Raylib's own atlas is sized from an estimate that leaves out glyphs at some sizes, so the packing is ours.
    private void Grow(FontFace face, SizedFont font, HashSet<int> wanted)
    {
        var missing = wanted.Where(cp => !font.Rasters.ContainsKey(cp)).Order().ToArray();
        if (missing.Length > 0) Rasterise(face, font, missing);
        BuildAtlas(font);
    }

    private unsafe void Rasterise(FontFace face, SizedFont font, int[] codepoints)
    {
        if (!fontFiles.TryGetValue(face, out var file)) fontFiles[face] = file = File.ReadAllBytes(face.Path);
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var infos = Raylib.LoadFontData(data, file.Length, font.Size, cps, codepoints.Length, FontType.Default);
            if (infos == null) throw new InvalidDataException($"font file {face.Path} could not be loaded");
            try
            {
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var info = infos[i];
                    var image = info.Image;
                    int w = image.Data == null ? 0 : image.Width, h = image.Data == null ? 0 : image.Height;
                    var pixels = new ReadOnlySpan<byte>(image.Data, w * h);
                    // A blank bitmap (a space, a codepoint the font lacks) takes no room in the atlas.
                    font.Rasters[codepoints[i]] = pixels.IndexOfAnyExcept((byte)0) < 0
                        ? new GlyphRaster([], 0, 0, 0, 0)
                        : new GlyphRaster(pixels.ToArray(), w, h, info.OffsetX, info.OffsetY);
                }
            }
            finally
            {
                Raylib.UnloadFontData(infos, codepoints.Length);
            }
        }
    }

    private unsafe void BuildAtlas(SizedFont font)
    {
        var drawn = font.Rasters.Where(kv => kv.Value.Width > 0).ToList();
        var (width, height, at) = GlyphPacker.Pack(drawn.Select(kv => (kv.Value.Width, kv.Value.Height)).ToList(), GLYPH_PADDING);
        // Grey plus alpha, as raylib's own font atlases: white texels whose alpha is the coverage.
        var texels = new byte[width * height * 2];
        for (int i = 0; i < texels.Length; i += 2) texels[i] = 255;
        for (int g = 0; g < drawn.Count; g++)
        {
            var r = drawn[g].Value;
            var (x0, y0) = at[g];
            for (int y = 0; y < r.Height; y++)
            {
                int row = ((y0 + y) * width + x0) * 2 + 1;
                for (int x = 0; x < r.Width; x++) texels[row + x * 2] = r.Pixels[y * r.Width + x];
            }
        }
        Texture2D texture;
        fixed (byte* p = texels)
            texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        if (texture.Id == 0) throw new InvalidOperationException($"a {width}x{height} glyph atlas could not be made");
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // The old atlas may be queued in this frame's batch: it goes at the next frame, and the new one
        // was created first, so it cannot take the old one's texture name.
        Retire(font);
        font.Atlas = texture;
        font.Cells.Clear();
        foreach (var (cp, _) in font.Rasters) font.Cells[cp] = default;
        for (int g = 0; g < drawn.Count; g++)
        {
            var r = drawn[g].Value;
            var (x0, y0) = at[g];
            font.Cells[drawn[g].Key] = new GlyphCell(
                new Rectangle(x0 - GLYPH_PADDING, y0 - GLYPH_PADDING, r.Width + 2 * GLYPH_PADDING, r.Height + 2 * GLYPH_PADDING),
                new Vector2(r.OffsetX - GLYPH_PADDING, r.OffsetY - GLYPH_PADDING));
        }
    }
}
