using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Tests.Coloring.Fill;

/// <summary>Builds small walls maps and code images from text (top line = highest row) or from a seed.</summary>
internal static class FillPictures
{
    public const uint CODE = 0xFF0A0B0Cu;
    public const uint OTHER = 0xFF000000u;

    /// <summary>
    /// Walls from text: '#' wall, '.' open, 'S' open seed, 'W' wall seed; a line starting with '-' is a row
    /// with no walls entry. Returns the walls, the square size and the seed.
    /// </summary>
    public static (Dictionary<int, HashSet<int>> walls, int size, Point seed) Walls(params string[] lines)
    {
        int size = lines.Length;
        var walls = new Dictionary<int, HashSet<int>>();
        var seed = new Point(-1, -1);
        for (int i = 0; i < size; i++)
        {
            int row = size - 1 - i;
            if (lines[i].Length != size) throw new ArgumentException("fixtures are square");
            int sx = lines[i].IndexOfAny(['S', 'W']);
            if (sx >= 0) seed = new Point(sx, row);
            if (lines[i][0] == '-') continue;
            var set = new HashSet<int>();
            for (int x = 0; x < size; x++)
                if (lines[i][x] is '#' or 'W') set.Add(x);
            walls[row] = set;
        }
        return (walls, size, seed);
    }

    /// <summary>A code image from text: '#' or 'S' is the code, anything else another colour; 's' is a non-matching seed.</summary>
    public static (Texture2D image, Point seed) Codes(params string[] lines)
    {
        int h = lines.Length, w = lines[0].Length;
        var tex = new Texture2D(w, h);
        var seed = new Point(-1, -1);
        for (int i = 0; i < h; i++)
        {
            int row = h - 1 - i;
            for (int x = 0; x < w; x++)
            {
                char c = lines[i][x];
                tex.Pixels[row * w + x] = c is '#' or 'S' ? CODE : OTHER;
                if (c is 'S' or 's') seed = new Point(x, row);
            }
        }
        return (tex, seed);
    }

    /// <summary>A random walls map: walls with probability p, some rows left out when <paramref name="dropRows"/>.</summary>
    public static Dictionary<int, HashSet<int>> RandomWalls(Random rng, int size, double p, bool dropRows)
    {
        var walls = new Dictionary<int, HashSet<int>>();
        for (int y = 0; y < size; y++)
        {
            if (dropRows && rng.Next(12) == 0) continue;
            var set = new HashSet<int>();
            for (int x = 0; x < size; x++)
                if (rng.NextDouble() < p) set.Add(x);
            walls[y] = set;
        }
        return walls;
    }

    /// <summary>A random code image of <paramref name="codes"/> colours.</summary>
    public static Texture2D RandomCodes(Random rng, int w, int h, int codes, double pMain)
    {
        var tex = new Texture2D(w, h);
        for (int i = 0; i < w * h; i++)
            tex.Pixels[i] = rng.NextDouble() < pMain ? CODE : 0xFF000000u + (uint)rng.Next(1, codes);
        return tex;
    }

    /// <summary>The pixels covered by a result's runs, checking on the way that no two runs overlap.</summary>
    public static HashSet<(int x, int y)> PixelsOf(ScanLineResult result)
    {
        var set = new HashSet<(int, int)>();
        foreach (var (row, runs) in result)
            foreach (var run in runs)
            {
                Assert.Equal(row, run.row);
                Assert.True(run.minColumn <= run.maxColumn, $"empty run {run}");
                for (int x = run.minColumn; x <= run.maxColumn; x++)
                    Assert.True(set.Add((x, row)), $"runs overlap at ({x}, {row})");
            }
        return set;
    }

    /// <summary>The pixels of a texture equal to a packed colour.</summary>
    public static HashSet<(int x, int y)> PixelsEqual(Texture2D tex, uint packed)
    {
        var set = new HashSet<(int, int)>();
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
                if (tex.GetPixel32(x, y) == packed) set.Add((x, y));
        return set;
    }
}
