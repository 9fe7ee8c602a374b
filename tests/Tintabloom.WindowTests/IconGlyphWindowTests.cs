/*
 * Compares icons drawn through the engine with the same glyphs rasterised one by one, pixel by
 * pixel in screenshots. Sheet draws both versions at places given by Pen, and SameGlyphs reads
 * those same places back, so the layout is defined once. The test starts with one icon per size,
 * then raises Shown in one step and takes two more screenshots. The reference textures are made
 * during drawing and unloaded by the test while the window is still open.
 */
using System.Numerics;
using Raylib_cs;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Rendering;

namespace Tintabloom.WindowTests;

[Collection("window")]
public sealed class IconGlyphWindowTests
{
    /// <summary>
    /// The index here is the icon's column, and the first name is the one drawn alone. Each name
    /// has to be a key of FontFace.IconNames.
    /// </summary>
    private static readonly string[] Names = ["close", "home", "star", "check", "lightbulb", "palette", "share", "settings", "favorite", "delete", "brush"];

    // Draws, for each size, the first `Shown` icons through the engine and, under each, the same glyph's
    // bitmap as its own texture (no atlas, no cache): the two must match.
    private sealed class Sheet(int[] sizes) : Screen
    {
        public int Shown { get; set; } = 1;

        /// <summary>
        /// Filled on first draw, because creating a texture needs the open window's graphics
        /// context; later frames reuse the entry. The test owns the textures and unloads them.
        /// </summary>
        public Dictionary<(int Size, int Index), (Texture2D Texture, Vector2 Offset)> Reference { get; } = [];

        /// <summary>
        /// The reference sits 70 pixels below its icon. The largest size, 60, is compared over 68
        /// rows with its margins, so the two areas do not overlap.
        /// </summary>
        public static Vector2 Pen(int row, int index, bool reference) =>
            new(20 + index * 80, 20 + row * 150 + (reference ? 70 : 0));

        protected override void Draw(IRenderer renderer)
        {
            for (int row = 0; row < sizes.Length; row++)
            {
                int size = sizes[row];
                for (int i = 0; i < Shown; i++)
                {
                    int cp = FontFace.IconNames[Names[i]];
                    var pen = Pen(row, i, false);
                    renderer.DrawGlyphs(FontFace.Icons, size, [new GlyphPlacement(cp, 0, 0)], pen.X, pen.Y, 1, Engine.Graphics.Color.black);
                    // On a miss the out variable is empty, so the chained assignment fills both it
                    // and the dictionary before the draw below uses it.
                    if (!Reference.TryGetValue((size, i), out var glyph)) Reference[(size, i)] = glyph = Rasterise(cp, size);
                    Raylib.DrawTextureV(glyph.Texture, Pen(row, i, true) + glyph.Offset, Raylib_cs.Color.Black);
                }
            }
        }
    }

    private static unsafe (Texture2D, Vector2) Rasterise(int codepoint, int size)
    {
        var file = File.ReadAllBytes(FontFace.Icons.Path);
        fixed (byte* data = file)
        {
            var info = Raylib.LoadFontData(data, file.Length, size, &codepoint, 1, FontType.Default);
            Assert.True(info != null && info->Image.Data != null, $"glyph {codepoint:X} rasterised at {size} px");
            int w = info->Image.Width, h = info->Image.Height;
            // Two bytes per pixel, white plus the glyph's coverage as alpha. Drawn with a black
            // tint, a coverage of 128 darkens a white background to about half.
            var texels = new byte[w * h * 2];
            for (int p = 0; p < w * h; p++)
            {
                texels[p * 2] = 255;
                texels[p * 2 + 1] = ((byte*)info->Image.Data)[p];
            }
            // Copied out first, since the unload on the next line frees the memory that info
            // points to.
            var offset = new Vector2(info->OffsetX, info->OffsetY);
            Raylib.UnloadFontData(info, 1);
            // The array needs pinning just for this call, which uploads the pixels; the garbage
            // collector owns the data, so the image itself is not unloaded.
            fixed (byte* t = texels)
                return (Raylib.LoadTextureFromImage(new Image { Data = t, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha }), offset);
        }
    }

    private static void SameGlyphs(string shot, int[] sizes, int shown, string when)
    {
        var px = Display.Load(shot);
        for (int row = 0; row < sizes.Length; row++)
        {
            for (int i = 0; i < shown; i++)
            {
                var at = Sheet.Pen(row, i, false);
                var refAt = Sheet.Pen(row, i, true);
                int ink = 0, worst = 0;
                // The four-pixel margin also catches ink that spills outside the glyph's box, such
                // as part of a neighbouring glyph.
                for (int y = -4; y < sizes[row] + 4; y++)
                {
                    for (int x = -4; x < sizes[row] + 4; x++)
                    {
                        // The icons are black, so one channel is enough to measure them.
                        int a = px((int)at.X + x, (int)at.Y + y).g, b = px((int)refAt.X + x, (int)refAt.Y + y).g;
                        if (b < 128) ink++;
                        worst = Math.Max(worst, Math.Abs(a - b));
                    }
                }
                // Guards against two blank areas passing as equal: at 24 pixels the reference
                // needs at least 25 dark pixels.
                Assert.True(ink > sizes[row], $"reference '{Names[i]}' at {sizes[row]} px has ink");
                Assert.True(worst <= 4, $"{when}: '{Names[i]}' at {sizes[row]} px differs from its one-glyph rendering by {worst} levels");
            }
        }
    }

    [Fact]
    public void Icons_keep_their_glyphs_when_more_icons_join_a_size()
    {
        Display.Require();
        int[] sizes = [24, 36, 45, 60];
        using var host = new RaylibHost(1000, 640) { MouseEnabled = false };
        var sheet = new Sheet(sizes);
        host.Screens.Show(() => sheet);
        try
        {
            host.Frames(2);
            var alone = Display.ShotPath("icons-alone");
            host.Screenshot(alone);
            SameGlyphs(alone, sizes, 1, "drawn alone");

            // The others arrive in one frame, each after the first icon of its size was already drawn.
            sheet.Shown = Names.Length;
            // No frame is run between raising Shown and this screenshot, so it has to show the new
            // icons on their first draw.
            var joined = Display.ShotPath("icons-joined");
            host.Screenshot(joined);
            SameGlyphs(joined, sizes, Names.Length, "in the frame the others appeared");

            var later = Display.ShotPath("icons-later");
            host.Screenshot(later);
            SameGlyphs(later, sizes, Names.Length, "a frame later");
            Assert.Empty(host.Errors);
        }
        finally
        {
            // Runs before the host declared above is disposed, while the textures' graphics
            // context still exists.
            foreach (var (t, _) in sheet.Reference.Values) Raylib.UnloadTexture(t);
        }
    }
}
