/*
 * Computes every pixel of a test texture on the CPU by painting in layers, later ones overwriting
 * earlier ones. Create first colours the whole buffer through CellColor, which picks a hue per
 * cell and converts it with Hsv. It then draws grid lines and diagonals, and finally two rings
 * through DrawRing, all in one ink.
 */
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring;

/// <summary>A 2048 x 2048 pattern for looking at the zoom view: coloured cells, grid lines at two weights, diagonals and rings.</summary>
public static class ZoomTestPicture
{
    /// <summary>Side of the picture in pixels.</summary>
    public const int SIZE = 2048;

    /// <summary>Side of one coloured cell.</summary>
    public const int CELL = 128;

    /// <summary>Builds the pattern as a texture (row 0 at the bottom), with its upload pending.</summary>
    public static Texture2D Create()
    {
        var texture = new Texture2D(SIZE, SIZE, FilterMode.Trilinear, mipChain: true);
        var px = texture.Pixels;
        uint ink = new Color32(40, 40, 52).Packed;
        for (int y = 0; y < SIZE; y++)
        {
            int row = y * SIZE;
            for (int x = 0; x < SIZE; x++) px[row + x] = CellColor(x / CELL, y / CELL);
        }
        for (int i = 0; i < SIZE; i++)
        {
            for (int j = 0; j < SIZE; j += CELL)
            {
                // Every fourth line is 6 pixels wide, at 0, 512, 1024 and 1536; the others are 2.
                // Lines widen upwards from j, so none closes the far edge.
                int w = j % (4 * CELL) == 0 ? 6 : 2;
                for (int k = j; k < j + w && k < SIZE; k++)
                {
                    px[i * SIZE + k] = ink;
                    px[k * SIZE + i] = ink;
                }
            }
            // Diagonals make a wrong pan or a mirrored axis obvious.
            for (int k = -1; k <= 1; k++)
            {
                // Clamping keeps the three-pixel-wide diagonal inside its row at both ends, where
                // i + k would be -1 or 2048.
                int d = Math.Clamp(i + k, 0, SIZE - 1);
                px[i * SIZE + d] = ink;
                px[i * SIZE + (SIZE - 1 - d)] = ink;
            }
        }
        DrawRing(px, SIZE / 2, SIZE / 2, 900, 6, ink);
        DrawRing(px, SIZE / 2, SIZE / 2, 300, 4, ink);
        texture.Apply();
        return texture;
    }

    private static uint CellColor(int cx, int cy)
    {
        // Hue moves one sixteenth per column and five per row, so cell (3, 2) gets 13 / 16 =
        // 0.8125; its odd sum selects the stronger, darker shade.
        float hue = (cx + cy * 5) % 16 / 16f;
        bool light = (cx + cy) % 2 == 0;
        var (r, g, b) = Hsv(hue, light ? 0.35f : 0.65f, light ? 1f : 0.92f);
        return new Color32(r, g, b).Packed;
    }

    private static (byte, byte, byte) Hsv(float h, float s, float v)
    {
        float f = h * 6;
        // The integer part picks one of six hue sectors and t is the position within it: 0.8125
        // gives f = 4.875, sector 4, t = 0.875.
        int i = (int)f % 6;
        float t = f - MathF.Floor(f);
        float p = v * (1 - s), q = v * (1 - s * t), u = v * (1 - s * (1 - t));
        var (r, g, b) = i switch
        {
            0 => (v, u, p),
            1 => (q, v, p),
            2 => (p, v, u),
            3 => (p, q, v),
            4 => (u, p, v),
            _ => (v, p, q),
        };
        return (Color.ToByte(r), Color.ToByte(g), Color.ToByte(b));
    }

    private static void DrawRing(uint[] px, int cx, int cy, int radius, int width, uint color)
    {
        // Comparing squared distances avoids a root per pixel; the band includes radius and
        // excludes radius + width.
        int outer = radius + width, inner2 = radius * radius, outer2 = outer * outer;
        for (int y = Math.Max(0, cy - outer); y < Math.Min(SIZE, cy + outer); y++)
        {
            for (int x = Math.Max(0, cx - outer); x < Math.Min(SIZE, cx + outer); x++)
            {
                int d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d2 >= inner2 && d2 < outer2) px[y * SIZE + x] = color;
            }
        }
    }
}
